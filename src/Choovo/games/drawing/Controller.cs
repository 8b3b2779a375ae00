using Choovo.Games.Drawing;
using Choovo.Shell;

namespace Drawing
{
    /// <summary>The drawing game's tools, on the canvas's object: colour, eraser, brush, stamp and bucket modes,
    /// the brush size from the slider, clearing, the colouring page fitted to the canvas, and sharing the drawing.</summary>
    public class Controller : Component
    {
        public const string ShareTitle = "Share your drawing";
        public const string ShareText = "I drew this using the Choovo!";

        public Color32[] colors = Array.Empty<Color32>();
        public BrushButton[] brushes = Array.Empty<BrushButton>();
        public Slider slider;
        public bool useImage;
        public Texture2D image;
        /// <summary>The colouring page fitted to the canvas, or null for a blank page.</summary>
        public Texture2D newTex;
        public Canvas canvas;
        public bool eraser;
        public int selected;

        protected override void Start()
        {
            canvas = GetComponent<Canvas>();
            if (canvas == null) return;
            if (!useImage) { canvas.ClearImage(); return; }
            newTex = FitPage(image);
            // Lays the page on the canvas (and so on its picture).
            canvas.ClearImage();
        }

        /// <summary>Starts again on another colouring page (null: a blank page), as the scene's page buttons ask.</summary>
        public void UsePage(Texture2D page)
        {
            image = page;
            useImage = page != null;
            if (canvas == null) return;
            newTex = useImage ? FitPage(page) : null;
            canvas.ClearImage();
        }

        /// <summary>The picture resized to fit the canvas's page (the part no tool covers), keeping its proportions,
        /// centred there on white; null (a blank page) when the picture is missing or does not decode.</summary>
        Texture2D FitPage(Texture2D picture)
        {
            if (picture == null) return null;
            var px = picture.GetPixels32();
            if (picture.LoadFailed || picture.width == 0 || picture.height == 0)
            {
                Debug.LogWarning($"Colouring page '{picture.SourcePath ?? picture.name}' could not be read: a blank page instead.");
                return null;
            }
            // The fitted page is all the drawing needs from now on: the file's full pixels (4 MB a page) are
            // decoded again if the page is chosen again. The resize only reads them, so they need no copy.
            var copy = new Texture2D(picture.width, picture.height) { name = picture.name };
            copy.SetPixels32(px);
            picture.ForgetPixelsFromFile();
            int th = canvas.texHeight, tw = canvas.texWidth;
            var area = canvas.PageRect;
            if (area.width <= 0 || area.height <= 0) area = new PixelRect(0, 0, tw, th);
            // As tall as the page where it is narrower than the page; as wide as it where it is wider.
            bool byHeight = (long)area.height * picture.width <= (long)area.width * picture.height;
            int width = byHeight ? (int)((float)area.height / picture.height * picture.width) : area.width;
            int height = byHeight ? area.height : (int)((float)area.width / picture.width * picture.height);
            width = Math.Max(1, width);
            height = Math.Max(1, height);
            TextureScale.Bilinear(copy, width, height);
            var page = Texture2D.Solid(tw, th, new Color32(255, 255, 255, 255));
            page.name = "ColouringPage";
            var dst = page.GetPixels32();
            var src = copy.GetPixels32();
            int ox = area.x + (area.width - copy.width) / 2, oy = area.y + (area.height - copy.height) / 2;
            // Texels that would fall outside the canvas are left out.
            for (int y = 0; y < copy.height; y++)
                for (int x = 0; x < copy.width; x++)
                {
                    int tx = x + ox, ty = y + oy;
                    if ((uint)tx < (uint)tw && (uint)ty < (uint)th) dst[ty * tw + tx] = src[y * copy.width + x];
                }
            SeeThroughWhite(dst);
            page.Apply();
            return page;
        }

        /// <summary>The page's white lets the paper behind the canvas show (the paper button colours it) and its lines
        /// stay dark: alpha grows with darkness, three times as fast, so that the soft edge of a line over the
        /// paper looks as it did over white. The colours are kept, so the bucket still stops at the lines.</summary>
        public static void SeeThroughWhite(Color32[] px)
        {
            for (int i = 0; i < px.Length; i++)
            {
                var c = px[i];
                int light = (c.r + c.g + c.b) / 3;
                px[i] = new Color32(c.r, c.g, c.b, (byte)Math.Min(c.a, Math.Min(255, (255 - light) * 3)));
            }
        }

        /// <summary>The pen as the rules see it.</summary>
        public DrawingRules.Pen Pen => new(canvas?.drawMode ?? 0, selected, -1, canvas?.selectedBrush ?? 0, canvas?.erasing ?? eraser);

        /// <summary>Takes up the pen the rules give for <paramref name="pick"/>.</summary>
        void Take(DrawingRules.Pick pick)
        {
            var before = Pen;
            var pen = DrawingRules.Instance.Play(before, pick);
            canvas.drawMode = pen.Mode;
            canvas.erasing = eraser = pen.Erasing;
            selected = pen.Colour;
            if (pen.Paint != before.Paint && (uint)pen.Paint < (uint)colors.Length) canvas.paintColor = colors[pen.Paint];
            if (pen.Stamp != before.Stamp || pick.Choice == DrawingRules.Choice.Stamp)
            {
                canvas.selectedBrush = pen.Stamp;
                canvas.GetCurrentBrush();
            }
        }

        /// <summary>Chooses palette colour <paramref name="color"/>; stamp mode gives way to the brush, bucket mode stays.</summary>
        public void SetColor(int color)
        {
            if (canvas == null || (uint)color >= (uint)colors.Length) return;
            Take(new DrawingRules.Pick(DrawingRules.Choice.Colour, color));
        }

        /// <summary>Brush mode with palette colour <paramref name="color"/> (the paper's white) without changing <see cref="selected"/>.</summary>
        public void SetEraser(int color)
        {
            if (canvas == null || (uint)color >= (uint)colors.Length) return;
            // It gives back the paper (or the page's lines), never paints the white of the palette over it.
            Take(new DrawingRules.Pick(DrawingRules.Choice.Eraser, color));
        }

        public void StartDrawing() { if (canvas != null) canvas.enabled = true; }
        public void StopDrawing() { if (canvas != null) canvas.enabled = false; }

        public void SetStamp(int stamp)
        {
            if (canvas == null) return;
            Take(new DrawingRules.Pick(DrawingRules.Choice.Stamp, stamp));
        }

        public void SetBucket() => ToolWithLastColour(DrawingRules.Choice.Bucket);
        public void SetBrush() => ToolWithLastColour(DrawingRules.Choice.Brush);

        void ToolWithLastColour(DrawingRules.Choice tool)
        {
            if (canvas == null) return;
            // With no colour to take (an empty palette) only the mode changes.
            if ((uint)selected < (uint)colors.Length) Take(new DrawingRules.Pick(tool));
            else canvas.drawMode = tool == DrawingRules.Choice.Bucket ? DrawingRules.Bucket : DrawingRules.Brush;
            if ((uint)selected < (uint)brushes.Length) brushes[selected]?.Selected();
        }

        public void ClearImage() => canvas?.ClearImage();

        public void SetBrushSize()
        {
            if (canvas == null || slider == null) return;
            canvas.brushSize = (int)slider.value;
        }

        /// <summary>Told of each picture the gift kept (the scene shows it flying into its frame).</summary>
        public Action<Texture2D> onKept;

        /// <summary>The gift: records "Share" and keeps the drawing as it is now, laid on its paper, as a PNG in
        /// the pictures folder. Nothing opens outside the app (no viewer, no share sheet): the child stays in
        /// the game and sees the picture go into its frame; a grown-up finds the folder on their page.</summary>
        public void SaveImage()
        {
            Analytics.CustomEvent("Share", new Dictionary<string, object> { ["Scene"] = SceneManager.GetActiveScene().name });
            if (canvas?.tex == null) return;
            // Where the child erased or left the page white the paper shows: the kept picture is what they see.
            var picture = Choovo.Platform.DesktopShare.Flatten(canvas.tex, Camera.main?.backgroundColor ?? Color.white);
            if (Choovo.Platform.DesktopShare.SaveImage(picture, Color.white) != null) onKept?.Invoke(picture);
        }
    }

    /// <summary>A colour button: it slides out sideways when chosen, and the one with <see cref="wave"/> runs the
    /// opening wave along the row and back.</summary>
    public class BrushButton : Component
    {
        public float selectedPos;
        public Vector2 originalPos;
        public bool selected;
        public GameObject[] allBrushes = Array.Empty<GameObject>();
        public bool wave;
        public bool waveDone;
        public float delay = 0.1f;
        public float delayTimer;
        public int i;
        /// <summary>Seconds of the eased slide; 0 jumps.</summary>
        public float glideSeconds = 0.15f;

        readonly UiGlide glide = new();

        /// <summary>True while the button stands out as the chosen one.</summary>
        public bool IsOut { get; private set; }
        public Vector2 Target => glide.Target;

        protected override void Awake()
        {
            var rt = GetComponent<RectTransform>();
            originalPos = rt != null ? rt.anchoredPosition : Vector2.Zero;
            glide.Attach(rt);
        }

        protected override void Start()
        {
            if (selected) Selected();
        }

        /// <summary><see cref="selectedPos"/> is the chosen button's y, not its x (a row of upright crayons).</summary>
        public bool vertical;

        Vector2 OutPos => vertical ? new Vector2(originalPos.X, selectedPos) : new Vector2(selectedPos, originalPos.Y);

        public void Selected()
        {
            foreach (var go in allBrushes)
                if (go != null) go.GetComponent<BrushButton>()?.DeSelected();
            glide.MoveTo(OutPos, glideSeconds);
            IsOut = true;
        }

        /// <summary>A new rest place and chosen place (the window changed shape): the button stands at once where
        /// its state puts it.</summary>
        public void Place(Vector2 rest, float chosen, bool vertical)
        {
            originalPos = rest;
            selectedPos = chosen;
            this.vertical = vertical;
            glide.MoveTo(IsOut ? OutPos : rest, 0f);
        }

        public void DeSelected()
        {
            glide.MoveTo(originalPos, glideSeconds);
            IsOut = false;
        }

        protected override void Update()
        {
            glide.Step(Time.deltaTime);
            if (!wave) return;
            delayTimer += Time.deltaTime;
            if (delayTimer < delay) return;
            delayTimer = 0;
            if (i >= allBrushes.Length - 1) waveDone = true;
            else if (i <= 0 && waveDone)
            {
                if (selected) Selected();
                wave = false;
            }
            if ((uint)i < (uint)allBrushes.Length) allBrushes[i]?.GetComponent<BrushButton>()?.Selected();
            i = waveDone ? i - 1 : i + 1;
        }
    }

    /// <summary>A panel that slides open and shut at each <see cref="Selected"/>.</summary>
    public class SlidePanel : Component
    {
        public float selectedPos;
        public Vector2 originalPos;
        public bool isHorizontal;
        public bool selected;
        public float glideSeconds = 0.3f;
        /// <summary>Called after each toggle with the new state (sounds, the canvas pausing under an open panel).</summary>
        public Action<bool> onToggle;

        readonly UiGlide glide = new();
        public Vector2 Target => glide.Target;

        protected override void Awake() => glide.Attach(GetComponent<RectTransform>());

        protected override void Start()
        {
            if (placed) return;
            var rt = GetComponent<RectTransform>();
            originalPos = rt != null ? rt.anchoredPosition : Vector2.Zero;
        }

        Vector2 OpenPos => isHorizontal ? new Vector2(selectedPos, originalPos.Y) : new Vector2(originalPos.X, selectedPos);

        public void Selected()
        {
            if (selected) glide.MoveTo(originalPos, glideSeconds);
            else glide.MoveTo(OpenPos, glideSeconds);
            selected = !selected;
            onToggle?.Invoke(selected);
        }

        /// <summary>A new rest place and open place (the window changed shape): the panel stands at once where its
        /// state puts it.</summary>
        public void Place(Vector2 rest, float open, bool horizontal)
        {
            originalPos = rest;
            selectedPos = open;
            isHorizontal = horizontal;
            placed = true;
            glide.MoveTo(selected ? OpenPos : rest, 0f);
        }

        bool placed;

        protected override void Update() => glide.Step(Time.deltaTime);
    }

    /// <summary>Hold for three seconds to keep the drawing in the pictures folder; the hint shows while held.</summary>
    public class ShareButton : HoldToActivate
    {
        public GameObject text;
        public Controller controller;

        protected override void ShowHint(bool show) { if (text != null) text.SetActive(show); }

        public override void Click() => controller?.SaveImage();
    }

    /// <summary>An eased move of a UI element's anchored position (smoothstep over a few tenths of a second).</summary>
    public sealed class UiGlide
    {
        RectTransform rt;
        Vector2 from, to;
        float t = 1, seconds;

        public Vector2 Target => to;

        public void Attach(RectTransform r)
        {
            rt = r;
            if (r != null) from = to = r.anchoredPosition;
        }

        public void MoveTo(Vector2 target, float duration)
        {
            if (rt == null) { to = target; return; }
            from = rt.anchoredPosition;
            to = target;
            seconds = duration;
            t = 0;
            if (duration <= 0) { t = 1; rt.anchoredPosition = target; }
        }

        public void Step(float dt)
        {
            if (rt == null || t >= 1) return;
            t = MathF.Min(1, t + dt / seconds);
            float s = Mathf.SmoothStep(0, 1, t);
            rt.anchoredPosition = from + (to - from) * s;
        }
    }
}

/// <summary>Cycles the camera's background colour (the paper under a blank drawing) through its list.</summary>
public class ColourPicker : Component
{
    public Camera camera;
    public Color[] colour = Array.Empty<Color>();
    public int index;

    protected override void Awake()
    {
        var main = Camera.main;
        if (main == null) return;
        camera = main;
        if (colour.Length > 0) camera.backgroundColor = colour[Random.Range(0, colour.Length)];
    }

    public void Click()
    {
        if (camera == null || colour.Length == 0) return;
        if (index > colour.Length - 1) index = 0;
        camera.backgroundColor = colour[index];
        index++;
    }
}
