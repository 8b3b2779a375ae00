using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>Draws one frame of a <see cref="Runtime"/>: cameras (render-texture cameras first) with their
/// world renderers in sorting order, then canvases, screen overlays and immediate labels. Call between
/// BeginDrawing and EndDrawing.</summary>
public sealed partial class RaylibRenderer : IDisposable
{
    /// <summary>Decodes a picture file ahead of its first draw, on any thread (see <see cref="TextureCache.DecodeAhead"/>).</summary>
    public static void DecodeAhead(string path) => TextureCache.DecodeAhead(path);

    /// <summary>
    /// Says which painter handles an Item and how the item's shared fields are to be read.
    /// </summary>
    enum Kind : byte { Sprite, Quad, Sphere, Line, Text, Particles }

    struct Item
    {
        public Kind Kind;
        public Renderer Renderer;
        public int Order, Seq;
        public float Z;
        public RlTexture Tex;
        public Vector2 A, B, C, D;
        public float U0, V0, U1, V1;
        public RlColor Color;
        public int First, Count;
        public float Size;
        /// <summary>The engine picture's version (its pixels change under the same texture).</summary>
        public int Version;
        /// <summary>What it covers in target pixels, generously.</summary>
        public float MinX, MinY, MaxX, MaxY;
    }

    /// <summary>
    /// Sorts by order, then depth, then gathering position. List.Sort is not stable, so without Seq
    /// items that tie could swap places between frames and flicker. For example, order 0 at z 5 is
    /// painted before order 0 at z 2, and order 1 after both.
    /// </summary>
    static readonly Comparison<Item> ByDrawOrder = (x, y) =>
    {
        int c = x.Order.CompareTo(y.Order);
        if (c != 0) return c;
        c = y.Z.CompareTo(x.Z); // farther (higher z) first
        return c != 0 ? c : x.Seq.CompareTo(y.Seq);
    };

    readonly TextureCache textures = new();
    readonly TextDrawer text = new();
    readonly TransitionShader transition = new();
    readonly LabelGui gui;
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    readonly List<Canvas> canvases = new();
    readonly List<ScreenOverlay> overlays = new();
    readonly List<Text> texts = new();
    /// <summary>
    /// Tints for the graphics of buttons held down now, found by object identity and multiplied
    /// into the colour in DrawGraphic.
    /// </summary>
    readonly Dictionary<Graphic, Color> pressed = new(ReferenceEqualityComparer.Instance);
    readonly List<Item> items = new();
    readonly List<Vector2> linePoints = new();
    readonly List<float> lineWidths = new();

    Runtime rt;
    long frame;
    bool filter;
    /// <summary>
    /// The first font found on a Text component in this frame's gathering, used by texts and labels
    /// that name none. It stays null when no Text has a font.
    /// </summary>
    Font fallbackFont;
    Mesh sphere;
    RlMaterial meshMaterial;
    Vector3[] sphereNormals;
    /// <summary>
    /// Set once the sphere mesh and its material exist; they are made at the first sphere drawn,
    /// and Dispose frees them only if this is set.
    /// </summary>
    bool meshReady;

    /// <summary>Whether components' immediate labels (OnGUI) are drawn on top.</summary>
    public bool DrawImmediateLabels = true;

    /// <summary>Whether what has not changed for a few frames is drawn from a layer kept between frames
    /// (see StaticLayer); off, every item is drawn every frame.</summary>
    public bool UseStaticLayer = true;

    /// <summary>World items drawn and culled in the last frame, over all cameras.</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }
    public int CachedTextures => textures.Count;
    /// <summary>Bytes of pictures and render targets held by the graphics device now.</summary>
    public long TextureBytes => textures.Bytes + layer.Bytes;
    /// <summary>Bytes of uploaded pictures kept beyond those drawn in the last seconds.</summary>
    public long TextureBudgetBytes { get => textures.BudgetBytes; set => textures.BudgetBytes = value; }

    public RaylibRenderer() { gui = new LabelGui(this); }

    /// <summary>
    /// Frame numbers start at 1, so -1 never matches and no fonts are unloaded before SceneChanged
    /// has been called.
    /// </summary>
    long sceneStartFrame, unloadFontsAt = -1;
    Task compilerRelease = Task.CompletedTask;

    void ReleaseCompilerCode()
    {
        // Runs on a worker so the frame does not wait for it. A request made while the previous
        // one is still running is dropped.
        if (compilerRelease.IsCompleted) compilerRelease = Task.Run(() => NativeHeap.ReleaseCodePages(NativeHeap.ShaderCompiler));
    }

    /// <summary>A new scene has been loaded: a second later, the fonts only the scenes before it drew are
    /// unloaded.</summary>
    public void SceneChanged()
    {
        layer.Release();
        sceneStartFrame = frame + 1;
        unloadFontsAt = ticks + 60;
    }

    long ticks;

    /// <summary>Whether a picture on screen has new pixels the engine did not report (painted on a worker).</summary>
    public bool PicturesOnScreenChanged() => textures.OnScreenChanged();

    /// <summary>The host's housekeeping, once every step whether a frame was drawn or not (so that it keeps
    /// to the clock while an untouched screen is drawn seldom): pictures over the budget and not on screen
    /// go, fonts a scene left go a second into the next, the shader compiler's code goes back.</summary>
    public void Tick()
    {
        ticks++;
        textures.Tick = ticks;
        if (ticks % 600 == 0) textures.SweepCollected();
        // Pictures decoded for the first frames and still not drawn ten seconds later may never be.
        if (ticks == 600) TextureCache.DropDecodedAhead();
        if (ticks % 30 == 0) textures.Trim();
        // A second into a new scene, the fonts the scene left used and this one has not are let go.
        if (ticks == unloadFontsAt) text.UnloadNotUsedSince(sceneStartFrame);
        // The shader compiler's code goes back to the kernel a second into the run and into every scene,
        // by when what they draw in new ways has been compiled (the window also lets it go right after the
        // first frame).
        if (ticks == 60 || ticks == unloadFontsAt) ReleaseCompilerCode();
    }

    /// <summary>Fonts loaded now (a file at one size bucket each).</summary>
    public int LoadedFonts => text.LoadedCount;

    public void Draw(Runtime runtime)
    {
        rt = runtime;
        rt.MakeCurrent();
        frame++;
        textures.Frame = frame;
        text.Frame = frame;
        filter = rt.Quality.FilterTextures;
        LastDrawn = LastCulled = 0;
        Gather();
        int w = rt.ScreenWidth, h = rt.ScreenHeight;

        // 2D quads may arrive mirrored (negative scale); only meshes need face culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        foreach (var cam in cameras)
        {
            if (cam.targetTexture == null) continue;
            var target = textures.GetTarget(cam.targetTexture, frame);
            Raylib.BeginTextureMode(target);
            RenderCamera(cam, cam.targetTexture.width, cam.targetTexture.height);
            Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
        }

        var single = PartialCandidate();
        if (single != null)
        {
            DrawThroughOneCamera(single, w, h);
            FinishFrame(w, h);
            return;
        }
        // Drawn another way, the window's copy is not what the comparison of the next frame would start from.
        damage.ForgetAll();
        bool cleared = false;
        bool layered = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture != null) continue;
            // The first camera over the whole screen draws what has not changed from a layer kept from the
            // frames before (see StaticLayer).
            bool first = !cleared;
            // Whatever the first camera leaves uncleared would show last frame's pixels.
            if (!cleared && !(cam.clearFlags == CameraClearFlags.SolidColor && CoversTarget(cam.rect))) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            cleared = true;
            if (first && UseStaticLayer && cam.clearFlags == CameraClearFlags.SolidColor && CoversTarget(cam.rect)) { RenderLayered(cam, w, h); layered = true; }
            else RenderCamera(cam, w, h);
        }
        if (!layered) layer.Unused();
        if (!cleared) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));

        DrawCanvases(h);
        DrawOverlays(w, h);
        if (DrawImmediateLabels) rt.DrawGui(gui);
        FinishFrame(w, h);
    }

    void FinishFrame(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        textures.ReleaseUnused(frame);
        // Emptied after drawing, not only before the next frame: a scene replaced in between would stay
        // reachable from them through the collection that follows its load.
        items.Clear(); cameras.Clear(); renderers.Clear(); canvases.Clear(); overlays.Clear(); texts.Clear(); pressed.Clear();
    }

    /// <summary>
    /// The rect is in fractions of the target, so 0 to 1 on both axes covers it whole.
    /// </summary>
    static bool CoversTarget(Rect r) => r.x <= 0f && r.y <= 0f && r.xMax >= 1f && r.yMax >= 1f;

    // ---- gathering ----------------------------------------------------------------------------

    void Gather()
    {
        cameras.Clear(); renderers.Clear(); canvases.Clear(); overlays.Clear(); texts.Clear(); pressed.Clear();
        // Renderers and texts are listed even when inactive. Collect tests renderers for each
        // camera, and texts serve only to find the fallback font, so a disabled Text can supply
        // it.
        foreach (var c in rt.AllComponents<Component>())
        {
            switch (c)
            {
                case Renderer r: renderers.Add(r); break;
                case Camera cam:
                    // A living camera keeps its target even while switched off.
                    if (cam.targetTexture != null) textures.Touch(cam.targetTexture, frame);
                    if (cam.isActiveAndEnabled) cameras.Add(cam);
                    break;
                case Canvas cv:
                    // Only outermost canvases are listed. DrawUi reaches nested ones through their
                    // parents, so listing them too would paint them twice.
                    if (cv.isActiveAndEnabled && (cv.transform.parent == null || cv.transform.parent.GetComponentInParent<Canvas>() == null)) canvases.Add(cv);
                    break;
                case ScreenOverlay o: if (o.isActiveAndEnabled && o.material != null) overlays.Add(o); break;
                case Button b: if (b.IsPressed && b.interactable && b.targetGraphic != null) pressed[b.targetGraphic] = b.pressedTint; break;
                case Text t: texts.Add(t); break;
            }
        }
        // Few of each: insertion sorts keep creation order among equals without allocating.
        InsertionSort(cameras, static (a, b) => a.depth.CompareTo(b.depth));
        InsertionSort(canvases, static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        InsertionSort(overlays, static (a, b) => a.order.CompareTo(b.order));
        fallbackFont = null;
        foreach (var t in texts) if (t.font != null) { fallbackFont = t.font; break; }
    }

    /// <summary>
    /// Only strictly greater elements are shifted, which keeps equals in their gathered order: keys
    /// 2a, 1, 2b become 1, 2a, 2b. The cost is quadratic in the worst case, so it suits short lists
    /// only.
    /// </summary>
    static void InsertionSort<T>(List<T> list, Func<T, T, int> cmp)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && cmp(list[j], x) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    // ---- world --------------------------------------------------------------------------------

    void RenderCamera(Camera cam, int targetW, int targetH)
    {
        // The camera's viewport is rounded to whole pixels for clearing and clipping. One that
        // rounds to no width or height is skipped entirely, background included.
        var proj = new WorldProjection(cam, targetW, targetH);
        int vx = (int)MathF.Round(proj.ViewX), vy = (int)MathF.Round(proj.ViewY);
        int vw = (int)MathF.Round(proj.ViewWidth), vh = (int)MathF.Round(proj.ViewHeight);
        if (vw <= 0 || vh <= 0) return;
        // ClearBackground fills the whole target, so it is used only when the viewport covers it.
        // A partial viewport gets a filled rectangle and a scissor, which protect what other
        // cameras drew around it.
        bool full = vx <= 0 && vy <= 0 && vx + vw >= targetW && vy + vh >= targetH;
        if (cam.clearFlags == CameraClearFlags.SolidColor)
        {
            if (full) Raylib.ClearBackground(ToRl(cam.backgroundColor));
            else Raylib.DrawRectangle(vx, vy, vw, vh, ToRl(cam.backgroundColor));
        }
        if (!full) Raylib.BeginScissorMode(vx, vy, vw, vh);

        Collect(cam, proj);
        items.Sort(ByDrawOrder);
        for (int i = 0; i < items.Count; i++) DrawItem(items[i], proj, targetW, targetH);
        // A renderer that two cameras see is counted twice.
        LastDrawn += items.Count;

        if (!full) Raylib.EndScissorMode();
    }

    /// <summary>Every live particle as a sprite (or a dot) of its size, tinted and faded; additive
    /// systems add light instead of covering.</summary>
    void DrawParticles(in Item it, in WorldProjection proj)
    {
        var ps = (ParticleSystem)it.Renderer;
        float x0 = proj.ViewX, y0 = proj.ViewY, x1 = x0 + proj.ViewWidth, y1 = y0 + proj.ViewHeight;
        if (ps.additive) Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (ref readonly var p in ps.Particles)
        {
            float a = ps.AlphaOf(p);
            if (a <= 0f || p.size <= 0f) continue;
            var c = proj.ToPixels(p.position);
            // A particle's size is its full height. Size 0.5 at 100 pixels per unit gives a half
            // height of 25, and a sprite twice as wide as high gives a half width of 50.
            float hh = p.size * proj.PixelsPerUnit * 0.5f;
            float hw = it.Tex.Id != 0 ? hh * it.Size : hh;
            if (c.X + hw < x0 || c.X - hw > x1 || c.Y + hh < y0 || c.Y - hh > y1) continue;
            var col = ToRl(p.color.WithAlpha(a));
            if (it.Tex.Id == 0) { Raylib.DrawCircleV(c, hh, col); continue; }
            Quad(it.Tex, new Vector2(c.X - hw, c.Y - hh), new Vector2(c.X - hw, c.Y + hh), new Vector2(c.X + hw, c.Y + hh), new Vector2(c.X + hw, c.Y - hh),
                it.U0, it.V0, it.U1, it.V1, col);
        }
        if (ps.additive) Raylib.EndBlendMode();
    }

    /// <summary>
    /// Transforms a local point at z 0 as a row vector and keeps x and y only. There is no division
    /// by w, so the matrix must be affine.
    /// </summary>
    static Vector2 P(float x, float y, in Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

    /// <summary>
    /// The casts below rely on Kind having been set by the builder for that same renderer type.
    /// </summary>
    void DrawItem(in Item it, in WorldProjection proj, int targetW, int targetH)
    {
        switch (it.Kind)
        {
            case Kind.Sprite:
            case Kind.Quad:
                Quad(it.Tex, it.A, it.B, it.C, it.D, it.U0, it.V0, it.U1, it.V1, it.Color);
                break;
            case Kind.Line:
                DrawLine(it);
                break;
            case Kind.Text:
            {
                var tm = (TextMesh)it.Renderer;
                var font = text.FontFor(tm.font ?? fallbackFont, it.Size, tm.text);
                var layout = text.LayoutFor(tm, tm.text, font, 0f);
                text.Draw(layout, font, it.Size, it.A.X, it.A.Y, 0f, 0f, tm.anchor, it.Color, ToRl(tm.outlineColor));
                break;
            }
            case Kind.Sphere:
                DrawSphere((MeshRenderer)it.Renderer, it.Color, proj, targetW, targetH);
                break;
            case Kind.Particles:
                DrawParticles(it, proj);
                break;
        }
    }

    /// <summary>One textured quad; corners in the order top-left, bottom-left, bottom-right, top-right.</summary>
    static void Quad(RlTexture tex, Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u0, float v0, float u1, float v1, RlColor col)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Corners a and d take v0, so the top row of the region lands on the quad's top edge;
        // swapped coordinates mirror the picture.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawLine(in Item it)
    {
        var lr = (LineRenderer)it.Renderer;
        int end = it.First + it.Count;
        // Each segment has one constant width, the mean of its ends: 10 and 20 pixels are drawn as
        // 15.
        for (int k = it.First; k < end - 1; k++)
            Raylib.DrawLineEx(linePoints[k], linePoints[k + 1], (lineWidths[k] + lineWidths[k + 1]) * 0.5f, it.Color);
        // The closing segment needs at least three points; with two it would only retrace the
        // first.
        if (lr.loop && it.Count > 2)
            Raylib.DrawLineEx(linePoints[end - 1], linePoints[it.First], (lineWidths[end - 1] + lineWidths[it.First]) * 0.5f, it.Color);
        // A disc at every point fills the gaps at bends and rounds the ends.
        for (int k = it.First; k < end; k++)
            Raylib.DrawCircleV(linePoints[k], lineWidths[k] * 0.5f, it.Color);
    }

    unsafe void DrawSphere(MeshRenderer mr, RlColor tint, in WorldProjection proj, int targetW, int targetH)
    {
        if (!meshReady)
        {
            (sphere, sphereNormals) = SphereMesh.Upload();
            meshMaterial = Raylib.LoadMaterialDefault();
            meshReady = true;
        }
        // Anything but these two shader names is lit, including a mesh with no material.
        bool lit = mr.material?.shader is not ("Unlit" or "Sprite");
        var model = mr.transform.localToWorldMatrix * proj.Matrix;
        // One mesh serves all spheres, so its lighting is worked out again for each sphere just
        // before that sphere is drawn.
        SphereMesh.Light(ref sphere, sphereNormals, model, lit);
        var tex = mr.material?.mainTexture;
        var rlTex = tex == null ? textures.White : textures.Get(tex, filter);
        if (rlTex.Id == 0) rlTex = textures.White;
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = rlTex;
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

        // DrawMesh draws at once and not through the batch. Sprites queued before the sphere must
        // be flushed first, or they would end up on top of it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // The model matrix already yields target pixels with y down, so the projection only maps
        // pixels to the target. The very deep z range keeps the sphere from being clipped.
        Rlgl.Ortho(0, targetW, targetH, 0, -1e6, 1e6);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // A convex mesh needs no depth buffer: culling the back faces is enough.
        Rlgl.EnableBackfaceCulling();
        // Raylib's matrices are the transpose of System.Numerics' (column vectors).
        Raylib.DrawMesh(sphere, meshMaterial, Matrix4x4.Transpose(model));
        Rlgl.DrawRenderBatchActive();
        // Culling and the projection are put back as they were, because the items after this one
        // are flat quads that may be mirrored.
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Draws immediate labels with their top-left corner at the rect's.</summary>
    sealed class LabelGui : IGui
    {
        /// <summary>
        /// The owning renderer, whose text drawer and fallback font the labels share.
        /// </summary>
        readonly RaylibRenderer r;
        public LabelGui(RaylibRenderer r) { this.r = r; }

        public void Label(Rect rect, string s, Font font, int fontSize, Color color)
        {
            if (string.IsNullOrEmpty(s) || fontSize <= 0) return;
            var f = r.text.FontFor(font ?? r.fallbackFont, fontSize, s);
            var layout = r.text.LabelLayout(s, f);
            // The rect is passed on unflipped, so its y counts down from the top, unlike the rects
            // of UI elements. The font size is in pixels and no canvas scale applies.
            r.text.Draw(layout, f, fontSize, rect.x, rect.y, rect.width, rect.height, TextAnchor.UpperLeft, ToRl(color), default);
        }
    }

    internal static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    /// <summary>
    /// Values outside 0 to 1 are clamped and do not wrap around: 1.2 gives 306 and is stored as
    /// 255.
    /// </summary>
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        if (meshReady)
        {
            // The material must not free a cached texture it last pointed at.
            unsafe { meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = textures.White; }
            Raylib.UnloadMaterial(meshMaterial);
            Raylib.UnloadMesh(sphere);
            meshReady = false;
        }
        layer.Dispose();
        transition.Dispose();
        text.Dispose();
        textures.Dispose();
    }
}
