using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Drawing
{
    /// <summary>A rectangle of texels: x from the left, y from the bottom row.</summary>
    public readonly record struct PixelRect(int x, int y, int width, int height);

    /// <summary>The paintable surface of the drawing game: a screen-sized quad in front of the main camera whose
    /// texture the child paints with up to 20 fingers, with a round brush, stamps or a paint bucket. Painting
    /// happens on the processor in <see cref="pixels"/> (RGBA bytes, row 0 at the bottom) and the texture is
    /// refreshed at most once a frame, only after a change.</summary>
    public class Canvas : Component, Choovo.Shell.IScreenLayout
    {
        public const int BASE_WIDTH = 800, BASE_HEIGHT = 480;
        public const int MaxFingers = 20;
        /// <summary>How far in front of the camera the quad stands, like a near clipping distance of 0.3 plus 0.1.</summary>
        public const float Depth = 0.4f;

        public GameObject[] panels = Array.Empty<GameObject>();
        public Color32 paintColor = new(255, 0, 0, 255);
        public float resolutionScaler = 1f;
        public int brushSize = 24;
        public int brushSizeMin = 1;
        public int brushSizeMax = 64;
        /// <summary>0 brush, 1 stamp, 2 bucket; anything else paints nothing.</summary>
        public int drawMode;
        /// <summary>Added to the canvas's width and height, in pixels of a screen 480 high; rescaled at creation.</summary>
        public Vector2 screenSizeAdjust = new(-32, 0);
        public FilterMode filterMode = FilterMode.Point;
        public Color32 clearColor = new(255, 255, 255, 255);
        public bool useMaskImage;
        public Texture2D maskImage;
        public bool useCustomBrushes = true;
        public Texture2D[] customBrushes = Array.Empty<Texture2D>();
        public int selectedBrush;
        public Color[] customBrushPixels;
        public int customBrushWidth, customBrushHeight, customBrushWidthHalf;
        public int texWidthMinusCustomBrushWidth, texHeightMinusCustomBrushHeight;
        public int floodFillMargin = 150;
        /// <summary>While set, touches are ignored and nothing is uploaded.</summary>
        public bool blockFill;
        /// <summary>The brush gives back the paper: the page under the drawing where there is one, else the
        /// clear colour with alpha 0 (the paper behind the canvas shows through).</summary>
        public bool erasing;

        /// <summary>Called when a touch begins on the canvas and paints, with the draw mode and the world point (sounds).</summary>
        public Action<int, Vector3> onPaintStart;

        readonly float scaleAdjust = 1f;
        public byte[] pixels = Array.Empty<byte>();
        public Texture2D tex;
        public Texture2D maskTex;
        public int texWidth, texHeight;
        public Vector2[] pixelUVs, pixelUVOlds;
        Camera cam;
        bool needsUpdate;
        public Material material;
        public MeshGeometry mesh;
        MeshCollider meshCollider;

        // Rows changed since the last upload: only these are copied into the texture.
        int dirtyMin = int.MaxValue, dirtyMax = -1;
        // Last screen position of each finger, so that a held but unmoving finger counts as stationary.
        readonly Vector2[] lastScreen = new Vector2[MaxFingers];
        // A finger whose touch began off the canvas: its first hit starts a new stroke instead of joining the last one.
        readonly bool[] fresh = new bool[MaxFingers];
        byte[] brushBytes;
        // The pixel work on the buffer; made with it.
        Raster raster = new(Array.Empty<byte>(), 0, 0);
        // Where each finger last laid a stamp: a drag lays the next one only a stamp's size further on.
        readonly Vector2[] lastStamp = new Vector2[MaxFingers];
        // The page the eraser gives back: the fitted page's own pixels (top row first, as a picture keeps
        // them, so no copy of the page is held), or null for the see-through clear colour.
        Color32[] erasePage;
        // Rows changed since the history last took them (a step of undo).
        int stepMin = int.MaxValue, stepMax = -1;

        /// <summary>Where the scene lays the canvas out itself: the screen rectangle it covers on this window (pixels
        /// from the bottom left). Null: the screen less <see cref="screenSizeAdjust"/>, from its left edge.</summary>
        public Func<Rect> screenArea;
        /// <summary>With <see cref="screenArea"/>: the part of the screen where no tool lies, in which a colouring
        /// page stands and the child draws.</summary>
        public Func<Rect> pageArea;

        /// <summary>Where a colouring page goes, in texels (x from the left, y from the bottom): the part of the
        /// canvas that lay under no tool when it was made; the whole canvas when the scene does not lay it out.</summary>
        public PixelRect PageRect { get; private set; }

        /// <summary>The screen rectangle the canvas covers now (pixels from the bottom left).</summary>
        public Rect ScreenRect { get; private set; }

        /// <summary>Where the page lies on the screen now.</summary>
        public Rect PageOnScreen
        {
            get
            {
                var r = ScreenRect;
                if (texWidth <= 0 || texHeight <= 0) return r;
                float kx = r.width / texWidth, ky = r.height / texHeight;
                var p = PageRect;
                return new Rect(r.x + p.x * kx, r.y + p.y * ky, p.width * kx, p.height * ky);
            }
        }

        /// <summary>Texture refreshes so far (each one is a whole upload by the renderer).</summary>
        public int Uploads { get; private set; }

        protected override void Awake()
        {
            int h = Screen.height;
            designAdjust = screenSizeAdjust;
            // The tray beside the page is interface: it scales with the window's shorter side.
            screenSizeAdjust *= scaleAdjust * (Math.Min(Screen.width, h) * (1f / BASE_HEIGHT));
            var a = screenSizeAdjust;
            pixelUVs = new Vector2[MaxFingers];
            pixelUVOlds = new Vector2[MaxFingers];
            for (int i = 0; i < MaxFingers; i++) fresh[i] = true;
            cam = Camera.main;
            var area = screenArea?.Invoke() ?? new Rect(0, a.Y, (cam?.pixelWidth ?? Screen.width) + a.X, cam?.pixelHeight ?? h);
            BuildQuad(area);

            if (useMaskImage && maskImage != null)
            {
                maskTex = maskImage;
                texWidth = maskImage.width;
                texHeight = maskImage.height;
                material.SetTexture("_MaskTex", maskImage);
            }
            else if (screenArea != null)
            {
                texWidth = Math.Max(0, (int)(resolutionScaler * area.width));
                texHeight = Math.Max(0, (int)(resolutionScaler * area.height));
            }
            else
            {
                texWidth = Math.Max(0, (int)(resolutionScaler * Screen.width + a.X));
                texHeight = Math.Max(0, (int)(resolutionScaler * h + a.Y));
            }
            PageRect = new PixelRect(0, 0, texWidth, texHeight);
            if (screenArea != null && pageArea != null && area.width > 0 && area.height > 0)
            {
                var page = pageArea();
                float kx = texWidth / area.width, ky = texHeight / area.height;
                int x0 = Math.Clamp((int)MathF.Ceiling((page.x - area.x) * kx), 0, texWidth), y0 = Math.Clamp((int)MathF.Ceiling((page.y - area.y) * ky), 0, texHeight);
                int x1 = Math.Clamp((int)((page.xMax - area.x) * kx), x0, texWidth), y1 = Math.Clamp((int)((page.yMax - area.y) * ky), y0, texHeight);
                PageRect = new PixelRect(x0, y0, x1 - x0, y1 - y0);
            }
            tex = new Texture2D(texWidth, texHeight) { filterMode = filterMode, name = "DrawingCanvas" };
            material.SetTexture("_MainTex", tex);
            pixels = new byte[texWidth * texHeight * 4];
            raster = new Raster(pixels, texWidth, texHeight);
        }

        // The adjustment as the scene set it, before it was scaled to the window it was built for.
        Vector2 designAdjust;

        /// <summary>After a resize the page covers the new window beside the tray again. The picture keeps its
        /// pixels (nothing drawn is lost). Laid out by the scene, its page keeps its shape and stands as large as it
        /// can in the new page area (the rest of the canvas runs on around it, off the screen or under the tools);
        /// otherwise the picture is stretched onto the new page until the next visit.</summary>
        public void OnScreenLayout(Camera camera)
        {
            if (cam == null || tex == null) return;
            screenSizeAdjust = designAdjust * scaleAdjust * (Math.Min(Screen.width, Screen.height) * (1f / BASE_HEIGHT));
            if (screenArea == null) { BuildQuad(new Rect(0, screenSizeAdjust.Y, cam.pixelWidth + screenSizeAdjust.X, cam.pixelHeight)); return; }
            var target = (pageArea ?? screenArea)();
            var p = PageRect;
            if (p.width <= 0 || p.height <= 0 || target.width <= 0 || target.height <= 0) { BuildQuad(screenArea()); return; }
            float k = MathF.Min(target.width / p.width, target.height / p.height);
            float px = target.x + (target.width - p.width * k) / 2f, py = target.y + (target.height - p.height * k) / 2f;
            BuildQuad(new Rect(px - p.x * k, py - p.y * k, texWidth * k, texHeight * k));
        }

        /// <summary>The quad over a rectangle of the screen (pixels from the bottom left), just in front of the
        /// camera. The object is moved and scaled onto it so that the renderer's unit quad covers the same
        /// rectangle as the collider's mesh.</summary>
        void BuildQuad(Rect area)
        {
            ScreenRect = area;
            var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
            renderer.mesh = MeshKind.Quad;
            material = renderer.material ??= new Material("Unlit");
            var filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
            mesh = filter.mesh ??= new MeshGeometry();
            mesh.Clear();
            if (cam == null) return;
            // The bottom right corner sits on the same row as the bottom left, so the quad stays a rectangle.
            var world = new[]
            {
                cam.ScreenToWorldPoint(new Vector3(area.x, area.y, Depth)),
                cam.ScreenToWorldPoint(new Vector3(area.x, area.yMax, Depth)),
                cam.ScreenToWorldPoint(new Vector3(area.xMax, area.yMax, Depth)),
                cam.ScreenToWorldPoint(new Vector3(area.xMax, area.y, Depth)),
            };
            var centre = (world[0] + world[2]) / 2f;
            float w = world[2].X - world[0].X, hh = world[2].Y - world[0].Y;
            transform.SetParent(null, false);
            transform.rotation = Quaternion.Identity;
            transform.position = centre;
            transform.localScale = new Vector3(w == 0 ? 1 : w, hh == 0 ? 1 : hh, 1);
            mesh.vertices = world.Select(p => transform.InverseTransformPoint(p)).ToArray();
            mesh.uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
            mesh.triangles = new[] { 0, 1, 2, 0, 2, 3 };
            meshCollider = GetComponent<MeshCollider>() ?? gameObject.AddComponent<MeshCollider>();
            meshCollider.sharedMesh = mesh;
        }

        protected override void Update()
        {
            if (blockFill) return;
            cam ??= Camera.main;
            for (int i = 0; i < Input.touchCount; i++)
            {
                var touch = Input.GetTouch(i);
                int f = touch.fingerId;
                if ((uint)f >= MaxFingers) continue;
                bool began = touch.phase == TouchPhase.Began;
                bool moved = touch.phase == TouchPhase.Moved && touch.position != lastScreen[f];
                bool hit = false;
                if (began || moved)
                {
                    lastScreen[f] = touch.position;
                    if (TryHit(touch.position, out var uv))
                    {
                        hit = true;
                        pixelUVOlds[f] = pixelUVs[f];
                        pixelUVs[f] = new Vector2(uv.X * texWidth, uv.Y * texHeight);
                        int x = (int)pixelUVs[f].X, y = (int)pixelUVs[f].Y;
                        switch (drawMode)
                        {
                            case 0: DrawCircle(x, y); break;
                            case 1:
                                // One stamp where the touch begins, then one each time the finger has gone a
                                // stamp's size on, so that a drag lays a row of stamps instead of a smear.
                                if (began || fresh[f] || Vector2.Distance(pixelUVs[f], lastStamp[f]) >= StampSpacing)
                                {
                                    DrawCustomBrush(x, y);
                                    lastStamp[f] = pixelUVs[f];
                                }
                                break;
                            case 2: FloodFill(x, y); break;
                        }
                        needsUpdate = true;
                        if (began && onPaintStart != null && cam != null)
                            onPaintStart(drawMode, cam.ScreenToWorldPoint(new Vector3(touch.position, 0)));
                    }
                }
                if (began)
                {
                    pixelUVOlds[f] = pixelUVs[f];
                    fresh[f] = !hit;
                }
                else if (hit && fresh[f])
                {
                    pixelUVOlds[f] = pixelUVs[f];
                    fresh[f] = false;
                }
                // Only a new pair of positions is joined: a resting finger does not repaint its last segment
                // (in a colour chosen since) and does not cost an upload every frame.
                if (hit && Vector2.Distance(pixelUVs[f], pixelUVOlds[f]) > brushSize)
                {
                    if (drawMode == 0) DrawLine(pixelUVOlds[f], pixelUVs[f]);
                    needsUpdate = true;
                }
            }
            if (needsUpdate)
            {
                needsUpdate = false;
                Upload();
            }
        }

        /// <summary>The least distance in texels between two stamps of one drag: the stamp's larger side.</summary>
        public int StampSpacing => Math.Max(1, Math.Max(customBrushWidth, customBrushHeight));

        /// <summary>The ray through a screen point meets this canvas, and no control of the user interface lies over it.</summary>
        bool TryHit(Vector2 screen, out Vector2 uv)
        {
            uv = default;
            if (cam == null || meshCollider == null || Pointer.RaycastUI(screen) != null) return false;
            if (!Physics.Raycast(cam.ScreenPointToRay(new Vector3(screen, 0)), out var hit) || hit.collider != meshCollider) return false;
            uv = hit.textureCoord;
            return true;
        }

        /// <summary>Copies the changed rows of the buffer into the texture and has it uploaded once.</summary>
        void Upload()
        {
            if (dirtyMax >= dirtyMin && tex != null && tex.width == texWidth && tex.height == texHeight)
                tex.LoadRawTextureData(pixels, dirtyMin, dirtyMax - dirtyMin + 1);
            dirtyMin = int.MaxValue;
            dirtyMax = -1;
            tex?.Apply();
            Uploads++;
        }

        /// <summary>Puts back a whole picture in this canvas's raw layout (rows from the bottom); false when its
        /// size does not match (the window has changed since).</summary>
        public bool RestorePixels(byte[] raw)
        {
            if (raw == null || raw.Length != pixels.Length || pixels.Length == 0) return false;
            Buffer.BlockCopy(raw, 0, pixels, 0, raw.Length);
            UploadAll();
            return true;
        }

        void UploadAll()
        {
            MarkRows(0, texHeight - 1);
            Upload();
        }

        void MarkRows(RowRange rows)
        {
            if (!rows.IsEmpty) MarkRows(rows.From, rows.To);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        void MarkRows(int from, int to)
        {
            if (from < dirtyMin) dirtyMin = Math.Max(0, from);
            if (to > dirtyMax) dirtyMax = Math.Min(texHeight - 1, to);
            if (from < stepMin) stepMin = Math.Max(0, from);
            if (to > stepMax) stepMax = Math.Min(texHeight - 1, to);
        }

        /// <summary>The rows changed since the last call (for the undo history); false when none were.</summary>
        public bool TakeChangedRows(out int from, out int to)
        {
            from = stepMin; to = stepMax;
            stepMin = int.MaxValue; stepMax = -1;
            return to >= from;
        }

        /// <summary>Uploads rows the history has put back.</summary>
        public void RowsRestored(int from, int to)
        {
            if (from < dirtyMin) dirtyMin = Math.Max(0, from);
            if (to > dirtyMax) dirtyMax = Math.Min(texHeight - 1, to);
            Upload();
        }

        /// <summary>A finger is on the canvas (a stroke may still grow).</summary>
        public bool Touching
        {
            get
            {
                for (int i = 0; i < Input.touchCount; i++)
                    if (Input.GetTouch(i).phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary) return true;
                return false;
            }
        }

        public void BlockFill() => blockFill = true;
        public void DeBlockFill() => blockFill = false;

        /// <summary>Back to the colouring page of the controller on this object, or to the clear colour with alpha 0;
        /// uploaded at once.</summary>
        public void ClearImage()
        {
            var page = GetComponent<Controller>()?.newTex;
            erasePage = null;
            if (page != null && page.width == texWidth && page.height == texHeight)
            {
                var src = page.GetPixels32();
                var dst = MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan());
                for (int y = 0; y < texHeight; y++) src.AsSpan((texHeight - 1 - y) * texWidth, texWidth).CopyTo(dst.Slice(y * texWidth, texWidth));
                erasePage = src;
            }
            else
            {
                if (page != null) Debug.LogWarning($"Colouring page is {page.width}x{page.height}, the canvas {texWidth}x{texHeight}: cleared instead.");
                MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan()).Fill(Blank);
            }
            UploadAll();
        }

        /// <summary>A cleared pixel: the clear colour, see-through.</summary>
        Color32 Blank => new(clearColor.r, clearColor.g, clearColor.b, 0);

        /// <summary>What the eraser gives back from now on: <paramref name="page"/> (a picture's pixels, top row
        /// first, this canvas's size) or, when null or of another size, the see-through clear colour. For a
        /// drawing reopened on its page. The page is read, never changed.</summary>
        public Color32[] ErasePage => erasePage;
        public void SetErasePage(Color32[] page) => erasePage = page != null && page.Length * 4 == pixels.Length ? page : null;

        /// <summary>Loads the stamp at <see cref="selectedBrush"/>; an index without a readable picture leaves stamp mode drawing nothing.</summary>
        public void GetCurrentBrush()
        {
            var t = selectedBrush >= 0 && selectedBrush < customBrushes.Length ? customBrushes[selectedBrush] : null;
            if (t == null || t.width == 0 || t.height == 0)
            {
                customBrushPixels = null;
                brushBytes = null;
                return;
            }
            customBrushPixels = t.GetPixelsBottomUp();
            customBrushWidth = t.width;
            customBrushHeight = t.height;
            texWidthMinusCustomBrushWidth = texWidth - t.width;
            texHeightMinusCustomBrushHeight = texHeight - t.height;
            customBrushWidthHalf = (int)(t.width * 0.5f);
            brushBytes = new byte[customBrushPixels.Length * 4];
            for (int i = 0; i < customBrushPixels.Length; i++)
            {
                var c = customBrushPixels[i];
                brushBytes[i * 4] = ToByte(c.r);
                brushBytes[i * 4 + 1] = ToByte(c.g);
                brushBytes[i * 4 + 2] = ToByte(c.b);
                brushBytes[i * 4 + 3] = ToByte(c.a);
            }
        }

        static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);

        /// <summary>A filled disc of radius <see cref="brushSize"/> in <see cref="paintColor"/>, its centre moved in so
        /// that it lies inside the picture; a disc wider than the picture is clipped to it.</summary>
        public virtual void DrawCircle(int x, int y)
        {
            int r = brushSize;
            if (r <= 0 || texWidth == 0 || texHeight == 0) return;
            int cx = x < r ? r : x > texWidth - r ? texWidth - r : x;
            int cy = y < r ? r : y > texHeight - r ? texHeight - r : y;
            var ink = erasing ? Blank : new Color32(paintColor.r, paintColor.g, paintColor.b, 255);
            var page = erasing && erasePage != null ? erasePage.AsSpan() : default;
            MarkRows(raster.Disc(cx, cy, r, ink, page));
        }

        /// <summary>Discs along the line from <paramref name="start"/> to <paramref name="end"/>, one on every
        /// (half the brush size + 1)-th point after the start.</summary>
        public void DrawLine(Vector2 start, Vector2 end)
        {
            int x0 = (int)start.X, y0 = (int)start.Y, x1 = (int)end.X, y1 = (int)end.Y;
            int dx = Math.Abs(x1 - x0), dy = Math.Abs(y1 - y0);
            int sx = x1 > x0 ? 1 : -1, sy = y1 > y0 ? 1 : -1;
            int err = dx - dy, n = (int)(brushSize * 0.5f), i = 0, x = x0, y = y0;
            while (true)
            {
                if (++i > n)
                {
                    DrawCircle(x, y);
                    i = 0;
                }
                bool atEnd = x == x1 && y == y1;
                int e2 = 2 * err;
                if (e2 > -dy) { err -= dy; x += sx; }
                if (e2 < dx) { err += dx; y += sy; }
                if (atEnd) break;
            }
        }

        /// <summary>Copies the current stamp with its own colours around (px, py), kept inside the picture (its
        /// bottom row never below row 1); transparent stamp pixels keep the canvas, a stamp larger than the
        /// picture is clipped.</summary>
        public virtual void DrawCustomBrush(int px, int py)
        {
            if (brushBytes == null || customBrushPixels == null) return;
            int w = customBrushWidth, h = customBrushHeight, half = customBrushWidthHalf;
            int x0 = px - half;
            if (x0 < 0) x0 = 0;
            else if (x0 + w >= texWidth) x0 = texWidthMinusCustomBrushWidth;
            int y0 = py - half;
            if (y0 < 1) y0 = 1;
            else if (y0 + h >= texHeight) y0 = texHeightMinusCustomBrushHeight;
            MarkRows(raster.Stamp(brushBytes, w, h, x0, y0));
        }

        /// <summary>Breadth-first fill from (x, y) with <see cref="paintColor"/> over the neighbours whose red, green
        /// and blue each lie within <see cref="floodFillMargin"/> of the start pixel's; black outlines stop it.</summary>
        public void FloodFill(int x, int y) => MarkRows(raster.FloodFill(x, y, paintColor, floodFillMargin));

        /// <summary>The pixel at byte offset <paramref name="pixel"/> becomes the paint colour, opaque.</summary>
        public void DrawPoint(int pixel)
        {
            if (pixel < 0 || pixel + 3 >= pixels.Length) return;
            pixels[pixel] = paintColor.r;
            pixels[pixel + 1] = paintColor.g;
            pixels[pixel + 2] = paintColor.b;
            pixels[pixel + 3] = 255;
            int row = pixel / 4 / Math.Max(1, texWidth);
            MarkRows(row, row);
        }

        /// <summary>The colour of the buffer at (x, y), row 0 at the bottom.</summary>
        public Color32 PixelAt(int x, int y)
        {
            int o = (x + y * texWidth) * 4;
            return new Color32(pixels[o], pixels[o + 1], pixels[o + 2], pixels[o + 3]);
        }
    }
}
