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
    readonly Dictionary<Graphic, Color> pressed = new(ReferenceEqualityComparer.Instance);
    readonly List<Item> items = new();
    readonly List<Vector2> linePoints = new();
    readonly List<float> lineWidths = new();

    Runtime rt;
    long frame;
    bool filter;
    Font fallbackFont;
    Mesh sphere;
    RlMaterial meshMaterial;
    Vector3[] sphereNormals;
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

    long sceneStartFrame, unloadFontsAt = -1;
    Task compilerRelease = Task.CompletedTask;

    void ReleaseCompilerCode()
    {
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

    static bool CoversTarget(Rect r) => r.x <= 0f && r.y <= 0f && r.xMax >= 1f && r.yMax >= 1f;

    // ---- gathering ----------------------------------------------------------------------------

    void Gather()
    {
        cameras.Clear(); renderers.Clear(); canvases.Clear(); overlays.Clear(); texts.Clear(); pressed.Clear();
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
        var proj = new WorldProjection(cam, targetW, targetH);
        int vx = (int)MathF.Round(proj.ViewX), vy = (int)MathF.Round(proj.ViewY);
        int vw = (int)MathF.Round(proj.ViewWidth), vh = (int)MathF.Round(proj.ViewHeight);
        if (vw <= 0 || vh <= 0) return;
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
        LastDrawn += items.Count;

        if (!full) Raylib.EndScissorMode();
    }

    void Collect(Camera cam, in WorldProjection proj)
    {
        items.Clear(); linePoints.Clear(); lineWidths.Clear();
        float x0 = proj.ViewX, y0 = proj.ViewY, x1 = x0 + proj.ViewWidth, y1 = y0 + proj.ViewHeight;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || !cam.Sees(r.gameObject)) continue;
            var item = new Item { Renderer = r, Order = r.sortingOrder, Seq = i };
            bool keep = r switch
            {
                SpriteRenderer sr => SpriteItem(sr, proj, ref item),
                MeshRenderer mr => MeshItem(mr, proj, ref item),
                LineRenderer lr => LineItem(lr, proj, ref item),
                TextMesh tm => TextItem(tm, proj, ref item),
                ParticleSystem ps => ParticleItem(ps, ref item),
                _ => false,
            };
            if (!keep) continue;
            if (item.Kind is Kind.Sprite or Kind.Quad)
            {
                item.MinX = MathF.Min(MathF.Min(item.A.X, item.B.X), MathF.Min(item.C.X, item.D.X));
                item.MaxX = MathF.Max(MathF.Max(item.A.X, item.B.X), MathF.Max(item.C.X, item.D.X));
                item.MinY = MathF.Min(MathF.Min(item.A.Y, item.B.Y), MathF.Min(item.C.Y, item.D.Y));
                item.MaxY = MathF.Max(MathF.Max(item.A.Y, item.B.Y), MathF.Max(item.C.Y, item.D.Y));
                if (item.MaxX < x0 || item.MinX > x1 || item.MaxY < y0 || item.MinY > y1) { LastCulled++; continue; }
                var source = item.Kind == Kind.Sprite ? ((SpriteRenderer)r).sprite.texture : ((MeshRenderer)r).material?.mainTexture;
                item.Tex = item.Kind == Kind.Sprite ? textures.Get(source, filter) : QuadTexture((MeshRenderer)r);
                item.Version = source?.Version ?? 0;
                if (item.Tex.Id == 0) continue;
            }
            else if (item.Kind == Kind.Sphere)
            {
                item.MinX = item.A.X - item.Size; item.MaxX = item.A.X + item.Size;
                item.MinY = item.A.Y - item.Size; item.MaxY = item.A.Y + item.Size;
                if (item.MaxX < x0 || item.MinX > x1 || item.MaxY < y0 || item.MinY > y1) { LastCulled++; continue; }
            }
            else if (item.Kind == Kind.Line)
            {
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (int k = item.First; k < item.First + item.Count; k++)
                {
                    var p = linePoints[k];
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                }
                float pad = item.Size;
                item.MinX = minX - pad; item.MaxX = maxX + pad; item.MinY = minY - pad; item.MaxY = maxY + pad;
                if (item.MaxX < x0 || item.MinX > x1 || item.MaxY < y0 || item.MinY > y1) { LastCulled++; continue; }
            }
            else if (item.Kind == Kind.Text)
            {
                // A line's width is at most about its height per letter; the anchor may put it either side.
                var tm = (TextMesh)r;
                int lines = 1, longest = 0, run = 0;
                foreach (char ch in tm.text) { if (ch == '\n') { lines++; run = 0; } else longest = Math.Max(longest, ++run); }
                float hw = (longest + 1) * item.Size, hh = (lines + 1) * item.Size * TextDrawer.LineSpacing;
                item.MinX = item.A.X - hw; item.MaxX = item.A.X + hw; item.MinY = item.A.Y - hh; item.MaxY = item.A.Y + hh;
            }
            else if (item.Kind == Kind.Particles)
            {
                var ps = (ParticleSystem)r;
                float pad = MathF.Max(ps.startSize, ps.startSize * ps.endSizeFactor) * proj.PixelsPerUnit * MathF.Max(1f, item.Size) + 2f;
                var b = ps.WorldBounds;
                var p0 = proj.ToPixels(new Vector3(b.xMin, b.yMin, 0)); var p1 = proj.ToPixels(new Vector3(b.xMax, b.yMax, 0));
                item.MinX = MathF.Min(p0.X, p1.X) - pad; item.MaxX = MathF.Max(p0.X, p1.X) + pad;
                item.MinY = MathF.Min(p0.Y, p1.Y) - pad; item.MaxY = MathF.Max(p0.Y, p1.Y) + pad;
            }
            items.Add(item);
        }
    }

    bool SpriteItem(SpriteRenderer sr, in WorldProjection proj, ref Item item)
    {
        var s = sr.sprite;
        if (s?.texture == null || sr.color.a <= 0f || s.texture.width <= 0 || s.texture.height <= 0) return false;
        var world = sr.transform.localToWorldMatrix;
        var m = world * proj.Matrix;
        var size = s.size;
        float lx0 = -s.pivot.X * size.X, lx1 = (1f - s.pivot.X) * size.X;
        float ly0 = -s.pivot.Y * size.Y, ly1 = (1f - s.pivot.Y) * size.Y;
        item.Kind = Kind.Sprite;
        item.Z = world.M43;
        item.A = P(lx0, ly1, m); item.B = P(lx0, ly0, m); item.C = P(lx1, ly0, m); item.D = P(lx1, ly1, m);
        float tw = s.texture.width, th = s.texture.height;
        var rc = s.rect;
        item.U0 = rc.x / tw; item.U1 = rc.xMax / tw;
        item.V0 = rc.y / th; item.V1 = rc.yMax / th; // V0 is the top row: rects count y from the top
        if (sr.flipX) (item.U0, item.U1) = (item.U1, item.U0);
        if (sr.flipY) (item.V0, item.V1) = (item.V1, item.V0);
        item.Color = ToRl(sr.color);
        return true;
    }

    bool MeshItem(MeshRenderer mr, in WorldProjection proj, ref Item item)
    {
        var world = mr.transform.localToWorldMatrix;
        item.Z = world.M43;
        var mat = mr.material;
        var tint = mat?.color ?? Color.white;
        if (tint.a <= 0f) return false;
        item.Color = ToRl(tint);
        if (mr.mesh == MeshKind.Sphere)
        {
            item.Kind = Kind.Sphere;
            var c = Vector3.Transform(Vector3.Zero, world * proj.Matrix);
            item.A = new Vector2(c.X, c.Y);
            var sc = mr.transform.lossyScale;
            item.Size = 0.87f * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z))) * proj.PixelsPerUnit;
            return true;
        }
        var m = world * proj.Matrix;
        item.Kind = Kind.Quad;
        item.A = P(-0.5f, 0.5f, m); item.B = P(-0.5f, -0.5f, m); item.C = P(0.5f, -0.5f, m); item.D = P(0.5f, 0.5f, m);
        item.U0 = 0; item.V0 = 0; item.U1 = 1; item.V1 = 1;
        return true;
    }

    RlTexture QuadTexture(MeshRenderer mr)
    {
        var t = mr.material?.mainTexture;
        return t == null ? textures.White : textures.Get(t, filter);
    }

    bool LineItem(LineRenderer lr, in WorldProjection proj, ref Item item)
    {
        int n = lr.positionCount;
        var col = lr.EffectiveColor;
        if (n < 2 || col.a <= 0f) return false;
        item.Kind = Kind.Line;
        item.Z = lr.transform.position.Z;
        item.Color = ToRl(col);
        item.First = linePoints.Count;
        for (int i = 0; i < n; i++)
        {
            linePoints.Add(proj.ToPixels(lr.WorldPosition(i)));
            float t = n == 1 ? 0f : (float)i / (n - 1);
            lineWidths.Add(MathF.Max(1f, (lr.startWidth + (lr.endWidth - lr.startWidth) * t) * proj.PixelsPerUnit));
        }
        item.Count = n;
        item.Size = MathF.Max(lr.startWidth, lr.endWidth) * proj.PixelsPerUnit;
        return true;
    }

    bool TextItem(TextMesh tm, in WorldProjection proj, ref Item item)
    {
        if (string.IsNullOrEmpty(tm.text) || tm.color.a <= 0f) return false;
        item.Kind = Kind.Text;
        var p = tm.transform.position;
        item.Z = p.Z;
        item.A = proj.ToPixels(p);
        item.Size = tm.characterSize * proj.PixelsPerUnit * MathF.Abs(tm.transform.lossyScale.Y);
        item.Color = ToRl(tm.color);
        return item.Size >= 1f;
    }

    bool ParticleItem(ParticleSystem ps, ref Item item)
    {
        if (ps.particleCount == 0) return false;
        item.Kind = Kind.Particles;
        item.Z = ps.transform.position.Z;
        var s = ps.sprite;
        if (s?.texture != null && s.texture.width > 0 && s.texture.height > 0)
        {
            item.Tex = textures.Get(s.texture, filter);
            float tw = s.texture.width, th = s.texture.height;
            item.U0 = s.rect.x / tw; item.U1 = s.rect.xMax / tw; item.V0 = s.rect.y / th; item.V1 = s.rect.yMax / th;
            item.Size = s.rect.height > 0 ? s.rect.width / s.rect.height : 1f;
        }
        return true;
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

    static Vector2 P(float x, float y, in Matrix4x4 m) => new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);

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
        for (int k = it.First; k < end - 1; k++)
            Raylib.DrawLineEx(linePoints[k], linePoints[k + 1], (lineWidths[k] + lineWidths[k + 1]) * 0.5f, it.Color);
        if (lr.loop && it.Count > 2)
            Raylib.DrawLineEx(linePoints[end - 1], linePoints[it.First], (lineWidths[end - 1] + lineWidths[it.First]) * 0.5f, it.Color);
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
        bool lit = mr.material?.shader is not ("Unlit" or "Sprite");
        var model = mr.transform.localToWorldMatrix * proj.Matrix;
        SphereMesh.Light(ref sphere, sphereNormals, model, lit);
        var tex = mr.material?.mainTexture;
        var rlTex = tex == null ? textures.White : textures.Get(tex, filter);
        if (rlTex.Id == 0) rlTex = textures.White;
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = rlTex;
        meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = tint;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, targetW, targetH, 0, -1e6, 1e6);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // A convex mesh needs no depth buffer: culling the back faces is enough.
        Rlgl.EnableBackfaceCulling();
        // Raylib's matrices are the transpose of System.Numerics' (column vectors).
        Raylib.DrawMesh(sphere, meshMaterial, Matrix4x4.Transpose(model));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // ---- UI -----------------------------------------------------------------------------------

    void DrawCanvases(int h)
    {
        foreach (var cv in canvases) DrawUi(cv.gameObject, h);
    }

    void DrawUi(GameObject go, int h)
    {
        if (!go.activeSelf) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled) DrawGraphic(g, h);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) DrawUi(children[i].gameObject, h);
    }

    void DrawGraphic(Graphic g, int h)
    {
        var rtf = g.rectTransform;
        if (rtf == null) return;
        var color = g.color;
        if (pressed.TryGetValue(g, out var tint)) color *= tint;
        if (color.a <= 0f) return;
        var r = rtf.ScreenRect;
        if (r.width <= 0f || r.height <= 0f) return;
        switch (g)
        {
            case Image img: DrawImage(img, rtf, r, color, h); break;
            case RawImage raw: DrawRaw(raw, rtf, r, color, h); break;
            case Text t: DrawText(t, rtf, r, color, h); break;
        }
    }

    void DrawImage(Image img, RectTransform rtf, Rect r, Color color, int h)
    {
        var s = img.sprite;
        if (s?.texture == null) { DrawRect(null, default, rtf, r, color, h); return; }
        var tex = textures.Get(s.texture, filter);
        if (tex.Id == 0) return;
        if (img.preserveAspect && s.rect.height > 0 && r.height > 0)
        {
            float sa = s.rect.width / s.rect.height, ra = r.width / r.height;
            if (sa > ra) { float old = r.height; r.height = r.width / sa; r.y += (old - r.height) * rtf.pivot.Y; }
            else { float old = r.width; r.width = r.height * sa; r.x += (old - r.width) * rtf.pivot.X; }
        }
        DrawRect(tex, new Rectangle(s.rect.x, s.rect.y, s.rect.width, s.rect.height), rtf, r, color, h);
    }

    void DrawRaw(RawImage raw, RectTransform rtf, Rect r, Color color, int h)
    {
        if (raw.renderTexture != null)
        {
            if (!textures.TryGetTarget(raw.renderTexture, frame, out var target)) return;
            var t = target.Texture;
            // Render targets are stored bottom row first.
            DrawRect(t, new Rectangle(0, 0, t.Width, -t.Height), rtf, r, color, h);
            return;
        }
        if (raw.texture != null)
        {
            var tex = textures.Get(raw.texture, filter);
            if (tex.Id != 0) DrawRect(tex, new Rectangle(0, 0, tex.Width, tex.Height), rtf, r, color, h);
            return;
        }
        DrawRect(null, default, rtf, r, color, h);
    }

    /// <summary>Fills an engine screen rect (bottom-left origin) with a texture region or a colour,
    /// turned about the element's pivot by its rotation.</summary>
    void DrawRect(RlTexture? tex, Rectangle src, RectTransform rtf, Rect r, Color color, int h)
    {
        float top = h - r.y - r.height;
        float angle = WorldProjection.RollOf(rtf.transform.rotation);
        var dest = new Rectangle(r.x, top, r.width, r.height);
        var origin = Vector2.Zero;
        float rot = 0f;
        if (MathF.Abs(angle) > 0.01f)
        {
            var full = rtf.ScreenRect;
            float px = full.x + rtf.pivot.X * full.width, py = h - (full.y + rtf.pivot.Y * full.height);
            origin = new Vector2(px - r.x, py - top);
            dest = new Rectangle(px, py, r.width, r.height);
            rot = -angle;
        }
        if (tex.HasValue) Raylib.DrawTexturePro(tex.Value, src, dest, origin, rot, ToRl(color));
        else Raylib.DrawRectanglePro(dest, origin, rot, ToRl(color));
    }

    void DrawText(Text t, RectTransform rtf, Rect r, Color color, int h)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        float scale = 1f;
        for (var tr = rtf.transform; tr != null && tr.gameObject.GetComponent<RectTransform>() != null; tr = tr.parent) scale *= MathF.Abs(tr.localScale.Y);
        float size = t.fontSize * (rtf.canvas?.scaleFactor ?? 1f) * scale;
        if (size < 1f) return;
        var font = text.FontFor(t.font ?? fallbackFont, size, t.text);
        var layout = text.LayoutFor(t, t.text, font, r.width / size);
        text.Draw(layout, font, size, r.x, h - r.y - r.height, r.width, r.height, t.alignment, ToRl(color), ToRl(t.outlineColor));
    }

    // ---- overlays and labels ------------------------------------------------------------------

    void DrawOverlays(int w, int h)
    {
        foreach (var o in overlays)
        {
            var m = o.material;
            if (m.shader == "Transition")
            {
                float cutoff = m.GetFloat("_Cutoff");
                if (cutoff >= 1f) continue;
                var main = m.mainTexture;
                var cover = main == null ? textures.White : textures.Get(main, filter);
                if (cover.Id == 0) cover = textures.White;
                var maskTex = m.GetTexture("_MaskTex");
                var mask = maskTex == null ? default : textures.Get(maskTex, true);
                Rlgl.DrawRenderBatchActive();
                if (transition.Ready) transition.Draw(cover, mask, cutoff, ToRl(m.color), w, h);
                else Raylib.DrawRectangle(0, 0, w, h, ToRl(m.color * new Color(1, 1, 1, 1f - cutoff)));
            }
            else if (m.color.a > 0f) Raylib.DrawRectangle(0, 0, w, h, ToRl(m.color));
        }
    }

    /// <summary>Draws immediate labels with their top-left corner at the rect's.</summary>
    sealed class LabelGui : IGui
    {
        readonly RaylibRenderer r;
        public LabelGui(RaylibRenderer r) { this.r = r; }

        public void Label(Rect rect, string s, Font font, int fontSize, Color color)
        {
            if (string.IsNullOrEmpty(s) || fontSize <= 0) return;
            var f = r.text.FontFor(font ?? r.fallbackFont, fontSize, s);
            var layout = r.text.LabelLayout(s, f);
            r.text.Draw(layout, f, fontSize, rect.x, rect.y, rect.width, rect.height, TextAnchor.UpperLeft, ToRl(color), default);
        }
    }

    internal static RlColor ToRl(Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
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
