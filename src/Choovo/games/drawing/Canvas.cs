using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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
        int[] fillQueue = Array.Empty<int>();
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
            var row = MemoryMarshal.Cast<byte, Color32>(pixels.AsSpan());
            var c = new Color32(paintColor.r, paintColor.g, paintColor.b, 255);
            var blank = Blank;
            var page = erasing && erasePage != null ? erasePage.AsSpan() : default;
            long rr = (long)r * r;
            int yFrom = Math.Max(-r, -cy), yTo = Math.Min(r - 1, texHeight - 1 - cy);
            for (int dy = yFrom; dy <= yTo; dy++)
            {
                long rem = rr - (long)dy * dy; // dx² must stay below this
                if (rem <= 0) continue;
                int s = ISqrt(rem - 1);
                int x0 = Math.Max(Math.Max(-r, -s) + cx, 0), x1 = Math.Min(Math.Min(r - 1, s) + cx, texWidth - 1);
                if (x1 < x0) continue;
                var span = row.Slice((cy + dy) * texWidth + x0, x1 - x0 + 1);
                if (!erasing) span.Fill(c);
                else if (page.IsEmpty) span.Fill(blank);
                else page.Slice((texHeight - 1 - (cy + dy)) * texWidth + x0, x1 - x0 + 1).CopyTo(span);
            }
            if (yTo >= yFrom) MarkRows(cy + yFrom, cy + yTo);
        }

        static int ISqrt(long n)
        {
            long s = (long)Math.Sqrt(n);
            while (s * s > n) s--;
            while ((s + 1) * (s + 1) <= n) s++;
            return (int)s;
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
            int iFrom = Math.Max(0, -y0), iTo = Math.Min(h - 1, texHeight - 1 - y0);
            int jFrom = Math.Max(0, -x0), jTo = Math.Min(w - 1, texWidth - 1 - x0);
            if (iTo < iFrom || jTo < jFrom) return;
            for (int i = iFrom; i <= iTo; i++)
            {
                int src = (i * w + jFrom) * 4, dst = ((y0 + i) * texWidth + x0 + jFrom) * 4;
                for (int j = jFrom; j <= jTo; j++, src += 4, dst += 4)
                {
                    if (brushBytes[src + 3] == 0) continue;
                    pixels[dst] = brushBytes[src];
                    pixels[dst + 1] = brushBytes[src + 1];
                    pixels[dst + 2] = brushBytes[src + 2];
                    pixels[dst + 3] = brushBytes[src + 3];
                }
            }
            MarkRows(y0 + iFrom, y0 + iTo);
        }

        /// <summary>Breadth-first fill from (x, y) with <see cref="paintColor"/> over the neighbours whose red, green
        /// and blue each lie within <see cref="floodFillMargin"/> of the start pixel's; black outlines stop it.</summary>
        public void FloodFill(int x, int y)
        {
            if ((uint)x >= (uint)texWidth || (uint)y >= (uint)texHeight) return;
            // Pixels as little-endian words: red in the low byte, alpha in the high one.
            var px = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
            int w = texWidth, h = texHeight;
            uint s = px[x + y * w];
            uint paintAll = (uint)(paintColor.r | paintColor.g << 8 | paintColor.b << 16 | paintColor.a << 24);
            if (s == paintAll) return;
            uint paintRgb = paintAll & 0x00FFFFFF, paintWord = paintRgb | 0xFF000000;

            // Each channel must lie in [lo, hi]: one unsigned compare per channel, (v − lo) ≤ (hi − lo).
            if (floodFillMargin < 0) return; // no neighbour can lie within a negative margin
            int m = floodFillMargin, sr = (int)(s & 255), sg = (int)(s >> 8 & 255), sb = (int)(s >> 16 & 255);
            var range = new Range3(sr - m, sr + m, sg - m, sg + m, sb - m, sb + m);
            ref uint p0 = ref MemoryMarshal.GetReference(px);
            int start = x + y * w;
            bool startOk = Accept(s, paintRgb, range);
            // A start pixel with no acceptable neighbour stays as it is; one that is not acceptable itself (the
            // paint's colour with another alpha) lets its acceptable neighbours' regions fill around it.
            bool anyNeighbour = (y > 0 && Accept(Unsafe.Add(ref p0, start - w), paintRgb, range))
                || (x + 1 < w && Accept(Unsafe.Add(ref p0, start + 1), paintRgb, range))
                || (x > 0 && Accept(Unsafe.Add(ref p0, start - 1), paintRgb, range))
                || (y + 1 < h && Accept(Unsafe.Add(ref p0, start + w), paintRgb, range));
            if (!anyNeighbour) return;
            if (fillQueue.Length < 64) fillQueue = new int[1024];
            int top = 0;
            // A seed is three numbers: the pixel, and the run it was seeded from on the row above or below
            // (none for the first seeds), which is painted already and need not be looked at again.
            if (startOk) Push(ref top, start, -1, -1);
            else
            {
                if (y > 0) Push(ref top, start - w, -1, -1);
                if (x + 1 < w) Push(ref top, start + 1, -1, -1);
                if (x > 0) Push(ref top, start - 1, -1, -1);
                if (y + 1 < h) Push(ref top, start + w, -1, -1);
            }
            int minY = y, maxY = y;
            // Row by row: each seed grows into the whole run of acceptable pixels on its row, and the runs above and
            // below it are seeded. The pixels painted are those the breadth-first walk from the start reaches.
            while (top > 0)
            {
                top -= 3;
                int c = fillQueue[top], pf = fillQueue[top + 1], pt = fillQueue[top + 2];
                if (!Accept(Unsafe.Add(ref p0, c), paintRgb, range)) continue;
                int cy = c / w, rowStart = cy * w, rowEnd = rowStart + w - 1;
                int l = RunStart(ref p0, c, rowStart, paintRgb, range);
                int r = RunEnd(ref p0, c, rowEnd, paintRgb, range);
                px.Slice(l, r - l + 1).Fill(paintWord);
                if (cy < minY) minY = cy;
                if (cy > maxY) maxY = cy;
                int parentRow = pf < 0 ? -1 : pf / w;
                if (cy > 0) SeedRow(ref p0, l - w, r - w, cy - 1 == parentRow ? pf : -1, pt, l, r, paintRgb, range, ref top);
                if (cy + 1 < h) SeedRow(ref p0, l + w, r + w, cy + 1 == parentRow ? pf : -1, pt, l, r, paintRgb, range, ref top);
            }
            MarkRows(minY, maxY);
        }

        /// <summary>Seeds the runs of [from, to] on a neighbouring row, leaving out the part that is the run
        /// this one was seeded from ([skipFrom, skipTo]; none when skipFrom is negative).</summary>
        void SeedRow(ref uint p0, int from, int to, int skipFrom, int skipTo, int l, int r, uint paintRgb, in Range3 range, ref int top)
        {
            if (skipFrom < 0 || skipTo < from || skipFrom > to) { SeedRuns(ref p0, from, to, l, r, paintRgb, range, ref top); return; }
            if (from < skipFrom) SeedRuns(ref p0, from, skipFrom - 1, l, r, paintRgb, range, ref top);
            if (skipTo < to) SeedRuns(ref p0, skipTo + 1, to, l, r, paintRgb, range, ref top);
        }

        /// <summary>Seeds the first pixel of every acceptable run in [from, to], sixteen pixels at a time: a
        /// run starts where a pixel is acceptable and the one before it is not. [l, r] is the run doing the
        /// seeding.</summary>
        void SeedRuns(ref uint p0, int from, int to, int l, int r, uint paintRgb, in Range3 range, ref int top)
        {
            int i = from;
            uint prev = 0; // the acceptance of the pixel before i (none before the first)
            if (Vector256.IsHardwareAccelerated)
            {
                var k = new Wide(paintRgb, range);
                for (; i + 16 <= to + 1; i += 16)
                {
                    uint m = k.Mask16(ref Unsafe.Add(ref p0, i));
                    uint starts = m & ~((m << 1) | prev);
                    while (starts != 0)
                    {
                        int b = System.Numerics.BitOperations.TrailingZeroCount(starts);
                        Push(ref top, i + b, l, r);
                        starts &= starts - 1;
                    }
                    prev = m >> 15 & 1;
                }
            }
            for (; i <= to; i++)
            {
                uint ok = Accept(Unsafe.Add(ref p0, i), paintRgb, range) ? 1u : 0u;
                if (ok != 0 && prev == 0) Push(ref top, i, l, r);
                prev = ok;
            }
        }

        /// <summary>The leftmost pixel of the acceptable run through <paramref name="c"/> on its row.</summary>
        static int RunStart(ref uint p0, int c, int rowStart, uint paintRgb, in Range3 range)
        {
            int l = c;
            if (Vector256.IsHardwareAccelerated)
            {
                var k = new Wide(paintRgb, range);
                while (l - 8 >= rowStart)
                {
                    uint m = k.Mask(Vector256.LoadUnsafe(ref Unsafe.Add(ref p0, l - 8)));
                    if (m == 0xFF) { l -= 8; continue; }
                    // The highest refused pixel of the eight bounds the run.
                    return l - 8 + (31 - System.Numerics.BitOperations.LeadingZeroCount(~m & 0xFF)) + 1;
                }
            }
            while (l > rowStart && Accept(Unsafe.Add(ref p0, l - 1), paintRgb, range)) l--;
            return l;
        }

        /// <summary>The rightmost pixel of the acceptable run through <paramref name="c"/> on its row.</summary>
        static int RunEnd(ref uint p0, int c, int rowEnd, uint paintRgb, in Range3 range)
        {
            int r = c;
            if (Vector256.IsHardwareAccelerated)
            {
                var k = new Wide(paintRgb, range);
                while (r + 16 <= rowEnd)
                {
                    uint m = k.Mask16(ref Unsafe.Add(ref p0, r + 1));
                    if (m == 0xFFFF) { r += 16; continue; }
                    return r + System.Numerics.BitOperations.TrailingZeroCount(~m & 0xFFFF);
                }
                while (r + 8 <= rowEnd)
                {
                    uint m = k.Mask(Vector256.LoadUnsafe(ref Unsafe.Add(ref p0, r + 1)));
                    if (m == 0xFF) { r += 8; continue; }
                    return r + System.Numerics.BitOperations.TrailingZeroCount(~m & 0xFF);
                }
            }
            while (r < rowEnd && Accept(Unsafe.Add(ref p0, r + 1), paintRgb, range)) r++;
            return r;
        }

        /// <summary><see cref="Accept"/> for eight pixels at once, as a bit mask (bit i for pixel i).</summary>
        readonly struct Wide
        {
            readonly Vector256<uint> rgbMask, paint, low, r, g, b, rw, gw, bw;

            public Wide(uint paintRgb, in Range3 k)
            {
                rgbMask = Vector256.Create(0x00FFFFFFu);
                paint = Vector256.Create(paintRgb);
                low = Vector256.Create(255u);
                r = Vector256.Create((uint)k.r); g = Vector256.Create((uint)k.g); b = Vector256.Create((uint)k.b);
                rw = Vector256.Create(k.rw); gw = Vector256.Create(k.gw); bw = Vector256.Create(k.bw);
            }

            /// <summary>Sixteen pixels from <paramref name="at"/>: bit i for pixel i.</summary>
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public uint Mask16(ref uint at) =>
                Mask(Vector256.LoadUnsafe(ref at)) | Mask(Vector256.LoadUnsafe(ref Unsafe.Add(ref at, 8))) << 8;

            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public uint Mask(Vector256<uint> p)
            {
                var notPainted = ~Vector256.Equals(p & rgbMask, paint);
                // Unsigned (v − lo) ≤ width, as in the scalar test (lo may be negative: it wraps the same way).
                var okR = Vector256.LessThanOrEqual((p & low) - r, rw);
                var okG = Vector256.LessThanOrEqual((Vector256.ShiftRightLogical(p, 8) & low) - g, gw);
                var okB = Vector256.LessThanOrEqual((Vector256.ShiftRightLogical(p, 16) & low) - b, bw);
                return (notPainted & okR & okG & okB).ExtractMostSignificantBits();
            }
        }

        void Push(ref int top, int index, int parentFrom, int parentTo)
        {
            if (top + 3 > fillQueue.Length) Array.Resize(ref fillQueue, fillQueue.Length * 2);
            fillQueue[top++] = index;
            fillQueue[top++] = parentFrom;
            fillQueue[top++] = parentTo;
        }

        readonly struct Range3
        {
            public readonly int r, g, b;
            public readonly uint rw, gw, bw;
            public Range3(int r0, int r1, int g0, int g1, int b0, int b1)
            {
                r = r0; g = g0; b = b0;
                rw = (uint)(r1 - r0); gw = (uint)(g1 - g0); bw = (uint)(b1 - b0);
            }
        }

        /// <summary>Not painted already (its red, green and blue differ from the paint's) and every channel within the margin.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static bool Accept(uint p, uint paintRgb, in Range3 k) =>
            (p & 0x00FFFFFF) != paintRgb
            && (uint)((int)(p & 255) - k.r) <= k.rw
            && (uint)((int)(p >> 8 & 255) - k.g) <= k.gw
            && (uint)((int)(p >> 16 & 255) - k.b) <= k.bw;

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
