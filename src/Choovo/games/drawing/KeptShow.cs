using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Drawing;

/// <summary>Shows, without a word, that the gift kept the picture: the drawing lifts off the page, shrinks and
/// flies into a little golden frame that pops up beside the gift, the frame wobbles with a chime, holds the
/// picture a moment and goes. Nothing opens outside the app.</summary>
public class KeptShow : Component
{
    public const float Fly = 0.75f, Hold = 1.7f, Away = 0.3f, Pop = 0.25f;
    /// <summary>Where the frame stands from the gift's centre (right of it and below, clear of the heart),
    /// and its size.</summary>
    public static readonly Vector2 FromGift = new(140, -120), FrameSize = new(190, 150), PictureSize = new(158, 118);
    /// <summary>Where it stands when there is no gift to stand by (anchored to the top-left corner).</summary>
    public static readonly Vector2 FramePlace = new(330, -190);

    public RectTransform frame, framePicture, flyer;
    public RawImage framePictureImage, flyerImage;
    public RectTransform sparkles;
    public Image sparklesImage;
    public const float SparkleSeconds = 0.7f;
    public global::Drawing.Canvas page;
    /// <summary>The gift button, whose place (it moves with the window's shape) the frame follows.</summary>
    public RectTransform gift;
    Texture2D shown;
    float t = -1f;
    bool chimed;
    Rect from;

    /// <summary>True while the show runs.</summary>
    public bool Playing => t >= 0f;

    /// <summary>Starts the show with <paramref name="picture"/> (the drawing as it was kept).</summary>
    public void Play(Texture2D picture)
    {
        if (picture == null) return;
        shown = picture;
        if (flyerImage != null) flyerImage.texture = picture;
        if (framePictureImage != null) { framePictureImage.texture = picture; framePictureImage.enabled = false; }
        from = PageRect();
        PlaceFrame();
        t = 0f;
        chimed = false;
        gameObject.SetActive(true);
        if (flyer != null) flyer.gameObject.SetActive(true);
        SFXPlayer.PlayClipAt(Sounds.Whoosh, Vector3.Zero, 0.35f);
        Step();
    }

    protected override void Update()
    {
        if (t < 0f) return;
        t += Time.unscaledDeltaTime;
        Step();
    }

    void Step()
    {
        FramePacing.KeepFullRate();
        var canvas = frame != null ? frame.canvas : null;
        var area = canvas != null ? canvas.CanvasRect : new Rect(0, 0, 1280, 720);
        // The frame's centre in canvas units from the bottom left.
        var target = frame != null ? new Vector2(frame.anchoredPosition.X, area.height + frame.anchoredPosition.Y) : Vector2.Zero;

        float pop = Mathf.SmoothStep(0, 1, Mathf.Clamp01(t / Pop));
        float end = Fly + Hold;
        float away = t > end ? Mathf.Clamp01((t - end) / Away) : 0f;
        float wobble = t > Fly && t < Fly + 0.6f ? MathF.Sin((t - Fly) * 22f) * 6f * (1f - (t - Fly) / 0.6f) : 0f;
        if (frame != null)
        {
            float s = (0.4f + 0.6f * pop + 0.12f * MathF.Sin(pop * MathF.PI)) * (1f - away);
            frame.transform.localScale = new Vector3(s, s, 1);
            frame.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, wobble * MathF.PI / 180f);
        }

        if (flyer != null && t < Fly)
        {
            // Eased, and lifted a little on the way, as if tossed into the frame.
            float k = Mathf.SmoothStep(0, 1, t / Fly);
            var start = from.center;
            var pos = Vector2.Lerp(start, target, k) + new Vector2(0, 60f * MathF.Sin(k * MathF.PI));
            var size = Vector2.Lerp(new Vector2(from.width, from.height), PictureSize, k);
            flyer.anchorMin = flyer.anchorMax = Vector2.Zero;
            flyer.anchoredPosition = pos;
            flyer.sizeDelta = size;
            flyer.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -8f * MathF.Sin(k * MathF.PI) * MathF.PI / 180f);
        }
        else if (!chimed)
        {
            chimed = true;
            if (flyer != null) flyer.gameObject.SetActive(false);
            if (framePictureImage != null) framePictureImage.enabled = true;
            SFXPlayer.PlayClipAt(Sounds.Chime, Vector3.Zero, 0.6f);
        }

        if (sparkles != null)
        {
            float k = (t - Fly) / SparkleSeconds;
            bool on = k >= 0f && k < 1f;
            if (sparkles.gameObject.activeSelf != on) sparkles.gameObject.SetActive(on);
            if (on)
            {
                float sc = 0.5f + 0.8f * Mathf.SmoothStep(0, 1, k);
                sparkles.transform.localScale = new Vector3(sc, sc, 1);
                if (sparklesImage != null) sparklesImage.color = new Color(1, 1, 1, 1f - k * k);
            }
        }

        if (away >= 1f) Finish();
    }

    void Finish()
    {
        t = -1f;
        if (flyerImage != null) flyerImage.texture = null;
        if (framePictureImage != null) framePictureImage.texture = null;
        // The kept copy was made for the show alone: its pixels go with it.
        shown = null;
        gameObject.SetActive(false);
    }

    /// <summary>The frame beside the gift where the layout has put it now (anchored to the top-left corner).</summary>
    void PlaceFrame()
    {
        if (frame == null) return;
        var canvas = frame.canvas;
        float k = canvas != null ? canvas.scaleFactor : 1f;
        var area = canvas != null ? canvas.CanvasRect : new Rect(0, 0, 1280, 720);
        var place = FramePlace;
        if (gift != null && k > 0)
        {
            var g = gift.ScreenRect;
            place = new Vector2(g.x + g.width / 2f, g.y + g.height / 2f) / k + FromGift - new Vector2(0, area.height);
        }
        // Wholly inside the canvas, whatever the shape.
        float hx = FrameSize.X / 2f + 8, hy = FrameSize.Y / 2f + 8;
        place = new Vector2(Math.Clamp(place.X, hx, MathF.Max(hx, area.width - hx)), Math.Clamp(place.Y, -area.height + hy, -hy));
        frame.anchorMin = frame.anchorMax = new Vector2(0, 1);
        frame.anchoredPosition = place;
    }

    /// <summary>The page on screen in canvas units (bottom-left origin): the drawing canvas's quad as the
    /// camera shows it, or the canvas less the tray.</summary>
    Rect PageRect()
    {
        var canvas = frame != null ? frame.canvas : null;
        float k = canvas != null ? canvas.scaleFactor : 1f;
        var cam = Camera.main;
        if (page != null && cam != null && k > 0)
        {
            var c = page.transform.position;
            var s = page.transform.lossyScale;
            var a = cam.WorldToScreenPoint(c - new Vector3(s.X / 2f, s.Y / 2f, 0));
            var b = cam.WorldToScreenPoint(c + new Vector3(s.X / 2f, s.Y / 2f, 0));
            float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
            float w = MathF.Abs(b.X - a.X), h = MathF.Abs(b.Y - a.Y);
            if (w > 1 && h > 1) return new Rect(x0 / k, y0 / k, w / k, h / k);
        }
        var area = canvas != null ? canvas.CanvasRect : new Rect(0, 0, 1280, 720);
        return new Rect(0, 0, area.width - DrawingScene.TrayWidth, area.height);
    }

    /// <summary>The frame (hidden until a picture is kept) and the picture that flies into it.</summary>
    public static KeptShow Build(Transform ui, global::Drawing.Canvas page, RectTransform gift = null)
    {
        var root = new GameObject("KeptShow");
        Chrome.Rect(root, ui, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        var frame = new GameObject("KeptFrame");
        var frameRt = Chrome.Rect(frame, root.transform, new Vector2(0, 1), FramePlace, FrameSize);
        var frameImg = frame.AddComponent<Image>();
        frameImg.sprite = Art.SpriteOf(FrameArt, 1f);
        frameImg.preserveAspect = false;
        frameImg.raycastTarget = false;
        var pic = new GameObject("KeptFramePicture");
        var picRt = Chrome.Rect(pic, frame.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, PictureSize);
        var picImg = pic.AddComponent<RawImage>();
        picImg.raycastTarget = false;
        picImg.enabled = false;
        // Sparkles that burst from the frame's corner as the picture lands.
        var sparkle = new GameObject("KeptSparkles");
        var sparkleRt = Chrome.Rect(sparkle, frame.transform, new Vector2(1, 1), new Vector2(-8, -8), new Vector2(96, 96));
        var sparkleImg = sparkle.AddComponent<Image>();
        sparkleImg.sprite = Art.Picture("sparkles");
        sparkleImg.raycastTarget = false;
        sparkle.SetActive(false);
        // The flying picture is a print on white card, lifted off the page.
        var fly = new GameObject("KeptFlyer");
        var flyRt = Chrome.Rect(fly, root.transform, Vector2.Zero, Vector2.Zero, PictureSize);
        var card = fly.AddComponent<Image>();
        card.sprite = Art.SpriteOf(Art.RoundedRect(256, 196, 14, Color.white, 3, Color.Hex(0xE2D9C8)), 1f);
        card.preserveAspect = false;
        card.raycastTarget = false;
        var print = new GameObject("KeptFlyerPicture");
        Chrome.Rect(print, fly.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch(8, 8, 8, 8);
        var flyImg = print.AddComponent<RawImage>();
        flyImg.raycastTarget = false;
        var show = root.AddComponent<KeptShow>(s =>
        {
            s.frame = frameRt; s.framePicture = picRt; s.framePictureImage = picImg; s.flyer = flyRt; s.flyerImage = flyImg; s.page = page;
            s.sparkles = sparkleRt; s.sparklesImage = sparkleImg; s.gift = gift;
        });
        root.SetActive(false);
        return show;
    }

    /// <summary>A little golden picture frame with a bevel and a white mount, its opening left clear.</summary>
    public static Texture2D FrameArt => Art.Generated("kept-frame", () =>
    {
        const int w = 190, h = 150;
        var t = new Texture2D(w, h);
        var px = t.GetPixels32();
        var gold = Color.Hex(0xF2B632); var light = Color.Hex(0xFFE08A); var dark = Color.Hex(0xB9801A); var mount = Color.Hex(0xFFFDF6);
        float ox = (w - PictureSize.X) / 2f, oy = (h - PictureSize.Y) / 2f;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = Art.RoundedRectDistance(x + 0.5f, y + 0.5f, w, h, 14);
                float a = Mathf.Clamp01(0.5f - d);
                if (a <= 0) { px[y * w + x] = Color.clear; continue; }
                Color c;
                bool opening = x >= ox && x < w - ox && y >= oy && y < h - oy;
                if (opening) c = Color.clear;
                else
                {
                    // Lit from the top left: the outer bevel light there, dark at the bottom right.
                    float edge = MathF.Min(MathF.Min(x, w - 1 - x), MathF.Min(y, h - 1 - y));
                    c = gold;
                    if (edge < 5) c = x + y < w + h - x - y ? light : dark;
                    float inner = MathF.Min(MathF.Min(x - ox, w - ox - 1 - x), MathF.Min(y - oy, h - oy - 1 - y));
                    if (inner > -5 && inner < 0) c = mount;
                    // A little shine along the top bar.
                    if (y > 6 && y < 10 && x > 20 && x < w - 20) c = Color.Lerp(c, Color.white, 0.45f);
                }
                c.a *= a;
                px[y * w + x] = c;
            }
        t.Apply();
        return t;
    });
}
