using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

public sealed partial class RaylibRenderer
{
    readonly Damage damage = new();
    readonly GlxPresenter presenter = new();
    readonly List<UiItem> uiItems = new();

    /// <summary>Whether a frame may redraw only the parts of the screen that changed (the window keeps the
    /// rest, see <see cref="GlxPresenter"/>); off, every frame is drawn whole.</summary>
    public bool UsePartialFrames = true;

    /// <summary>Frames drawn in part (only what changed), and whole.</summary>
    public long PartialFrames { get; private set; }
    public long WholeFrames { get; private set; }

    /// <summary>Whether the renderer shows its frames itself (<see cref="Present"/>) instead of the window
    /// library's buffer swap: only then can a frame be drawn in part.</summary>
    public bool PresentsItself => presenter.Ready;

    struct UiItem
    {
        public Graphic Graphic;
        public float MinX, MinY, MaxX, MaxY;
        public ulong Look;
    }

    /// <summary>Shows what the last <see cref="Draw"/> drew: the changed parts only after a partial frame
    /// (the whole window when nothing changed: a refresh of a window that may have been uncovered).</summary>
    public void Present() => presenter.Present(damage.Rects, damage.WholeFrame || damage.Rects.Count == 0, rt?.ScreenWidth ?? 0, rt?.ScreenHeight ?? 0);

    /// <summary>The next frame is drawn whole (the window changed size, or was uncovered).</summary>
    public void DrawWholeNext() => damage.ForgetAll();

    /// <summary>The single camera over the whole screen a frame can be drawn in part for; null when another
    /// camera, a camera drawing into a texture, or immediate labels take part.</summary>
    Camera PartialCandidate()
    {
        if (!UsePartialFrames || !presenter.Ready || cameras.Count != 1) return null;
        var cam = cameras[0];
        if (cam.targetTexture != null || cam.clearFlags != CameraClearFlags.SolidColor || !CoversTarget(cam.rect)) return null;
        if (DrawImmediateLabels && rt.HasImmediateLabels()) return null;
        return cam;
    }

    /// <summary>The frame of a scene seen through one camera over the whole screen: what changed since the
    /// last frame is found by comparing every item (world pictures, interface elements, overlays) with how it
    /// was drawn then, and when that is a small part of the screen only those parts are drawn again, clipped
    /// to them, over what the window keeps; otherwise the whole frame is drawn (from the static layer).</summary>
    void DrawThroughOneCamera(Camera cam, int w, int h)
    {
        var proj = new WorldProjection(cam, w, h);
        Collect(cam, proj);
        items.Sort(ByDrawOrder);
        LastDrawn += items.Count;
        CollectUi(h);

        damage.Begin(w, h, cam.backgroundColor);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            // A system's particles are compared one by one: bubbles spread over the whole screen change a
            // few small places, not the rectangle round all of them.
            if (it.Kind == Kind.Particles) damage.AddParticles((ParticleSystem)it.Renderer, ParticleLooks(it, proj), Damage.Mix(LookOf(it, proj, withParticles: false), (ulong)(uint)it.Order));
            else damage.Add(it.Renderer, it.MinX, it.MinY, it.MaxX, it.MaxY, LookOf(it, proj));
        }
        for (int i = 0; i < uiItems.Count; i++)
        {
            var u = uiItems[i];
            damage.Add(u.Graphic, u.MinX, u.MinY, u.MaxX, u.MaxY, Damage.Mix(u.Look, (ulong)i));
        }
        foreach (var o in overlays)
        {
            if (o.material.shader == "Transition") TransitionDamage(o, w, h);
            else if (OverlayShows(o.material, out ulong look)) damage.Add(o, 0, 0, w, h, look);
        }
        damage.End(coveredNow, coveredBefore, wipeColumns, wipeRows);

        if (damage.WholeFrame)
        {
            WholeFrames++;
            if (UseStaticLayer) RenderLayeredItems(cam, proj, w, h);
            else
            {
                layer.Unused();
                Raylib.ClearBackground(ToRl(cam.backgroundColor));
                for (int i = 0; i < items.Count; i++) DrawItem(items[i], proj, w, h);
            }
            for (int i = 0; i < uiItems.Count; i++) DrawGraphic(uiItems[i].Graphic, h);
            DrawOverlays(w, h);
            return;
        }

        PartialFrames++;
        var bg = ToRl(cam.backgroundColor);
        // In each box, what has not changed for a while comes from the static layer (one copy, clipped to
        // the box) and only what moves is drawn over it: a turning wheel needs no carriage drawn again.
        bool fromLayer = damage.Rects.Count > 0 && UseStaticLayer && PrepareLayer(cam, proj, w, h);
        if (!fromLayer) layer.Unused();
        foreach (var r in damage.Rects)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
            if (fromLayer) layer.CopyToScreen(w, h);
            else Raylib.ClearBackground(bg);
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if ((!fromLayer || onTop[i]) && r.Touches(it.MinX, it.MinY, it.MaxX, it.MaxY)) DrawItem(it, proj, w, h);
            }
            for (int i = 0; i < uiItems.Count; i++)
            {
                var u = uiItems[i];
                if (r.Touches(u.MinX, u.MinY, u.MaxX, u.MaxY)) DrawGraphic(u.Graphic, h);
            }
            DrawOverlays(w, h);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Every interface element that draws, in drawing order, with where it may draw and how it looks.</summary>
    void CollectUi(int h)
    {
        uiItems.Clear();
        for (int c = 0; c < canvases.Count; c++) CollectUi(canvases[c].gameObject, h, (ulong)canvases[c].sortingOrder);
    }

    void CollectUi(GameObject go, int h, ulong canvasOrder)
    {
        if (!go.activeSelf) return;
        var g = go.GetComponent<Graphic>();
        if (g != null && g.enabled && UiBounds(g, h, out var item))
        {
            item.Look = Damage.Mix(item.Look, canvasOrder);
            uiItems.Add(item);
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) CollectUi(children[i].gameObject, h, canvasOrder);
    }

    /// <summary>What an interface element covers on screen (top-left pixels, generously: turned about its
    /// pivot, and a text's letters may reach past its box) and a digest of everything it is drawn with.</summary>
    bool UiBounds(Graphic g, int h, out UiItem item)
    {
        item = default;
        var rtf = g.rectTransform;
        if (rtf == null) return false;
        var color = g.color;
        if (pressed.TryGetValue(g, out var tint)) color *= tint;
        if (color.a <= 0f) return false;
        var r = rtf.ScreenRect;
        if (r.width <= 0f || r.height <= 0f) return false;
        float top = h - r.y - r.height;
        float angle = WorldProjection.RollOf(rtf.transform.rotation);
        float x0 = r.x, y0 = top, x1 = r.x + r.width, y1 = top + r.height;
        if (MathF.Abs(angle) > 0.01f)
        {
            var full = rtf.ScreenRect;
            float px = full.x + rtf.pivot.X * full.width, py = h - (full.y + rtf.pivot.Y * full.height);
            float reach = MathF.Max(MathF.Max(Vector2.Distance(new(px, py), new(x0, y0)), Vector2.Distance(new(px, py), new(x1, y0))),
                MathF.Max(Vector2.Distance(new(px, py), new(x0, y1)), Vector2.Distance(new(px, py), new(x1, y1))));
            (x0, y0, x1, y1) = (px - reach, py - reach, px + reach, py + reach);
        }
        ulong look = Damage.Mix(Damage.Mix(Damage.Mix(Damage.Seed, r.x, r.y), r.width, r.height), angle, 0f);
        look = Damage.Mix(look, (ulong)(uint)HashOfColor(color));
        switch (g)
        {
            case Image img:
                look = Damage.Mix(look, Damage.Of(img.sprite?.texture), (ulong)(img.sprite?.GetHashCode() ?? 0));
                look = Damage.Mix(look, img.preserveAspect ? 1UL : 2UL);
                break;
            case RawImage raw:
                // What a camera draws into a texture changes with that camera's scene: never the same twice.
                if (raw.renderTexture != null) look = Damage.Mix(look, (ulong)frame);
                look = Damage.Mix(look, Damage.Of(raw.texture), (ulong)(raw.renderTexture?.GetHashCode() ?? 0));
                break;
            case Text t:
                if (string.IsNullOrEmpty(t.text)) return false;
                float size = t.fontSize * (rtf.canvas?.scaleFactor ?? 1f);
                for (var tr = rtf.transform; tr != null && tr.gameObject.GetComponent<RectTransform>() != null; tr = tr.parent) size *= MathF.Abs(tr.localScale.Y);
                look = Damage.Mix(look, Damage.Of(t.text), (ulong)(t.font?.GetHashCode() ?? 0));
                look = Damage.Mix(Damage.Mix(look, size, (float)t.alignment), (ulong)HashOfColor(t.outlineColor));
                // Letters and their outline may reach past the box.
                x0 -= size; y0 -= size; x1 += size; y1 += size;
                break;
        }
        item = new UiItem { Graphic = g, MinX = x0, MinY = y0, MaxX = x1, MaxY = y1, Look = look };
        return true;
    }

    static int HashOfColor(Color c) => HashCode.Combine(c.r, c.g, c.b, c.a);

    // The scene loader's wipe: its cover spreads over the screen following a mask, so a step of it changes
    // only the pixels whose mask value lies between the old and the new edge. The mask is looked at in
    // cells (the lowest and highest value each may show, filtering included); a cell whose values are
    // crossed by the edge is drawn again, and a cell covered whole in this frame and the last hides
    // whatever changed under it.
    const int wipeColumns = 32, wipeRows = 18;
    readonly Dictionary<ScreenOverlay, (ulong look, float cutoff)> wipes = new(ReferenceEqualityComparer.Instance);
    (Texture2D tex, int version, float[] lo, float[] hi) maskCells;
    readonly bool[] coveredNow = new bool[wipeColumns * wipeRows], coveredBefore = new bool[wipeColumns * wipeRows];

    void TransitionDamage(ScreenOverlay o, int w, int h)
    {
        var m = o.material;
        float cutoff = Math.Clamp(m.GetFloat("_Cutoff"), 0f, 1f);
        var mask = m.GetTexture("_MaskTex");
        ulong look = Damage.Mix(Damage.Mix(Damage.Seed, Damage.Of(m.mainTexture), Damage.Of(mask)), (ulong)(uint)HashOfColor(m.color), (ulong)(uint)o.order);
        if (!wipes.TryGetValue(o, out var was)) was = (look, 1f);
        wipes[o] = (look, cutoff);
        Array.Clear(coveredNow);
        Array.Clear(coveredBefore);
        if (cutoff >= 1f && was.cutoff >= 1f) return;
        var (lo, hi) = MaskCells(mask);
        if (was.look != look || lo == null) { damage.Whole(); return; }
        const float W = TransitionShader.EdgeWidth;
        float t0 = 1f - was.cutoff, t1 = 1f - cutoff;
        float from = MathF.Min(t0, t1) * (1f + W) - W, to = MathF.Max(t0, t1) * (1f + W);
        // The cover hides what is under it only where it is drawn opaque.
        bool opaque = m.color.a >= 1f && (m.mainTexture == null || Opaque(m.mainTexture));
        float cw = (float)w / wipeColumns, ch = (float)h / wipeRows;
        for (int r = 0; r < wipeRows; r++)
            for (int c = 0; c < wipeColumns; c++)
            {
                int k = r * wipeColumns + c;
                if (opaque)
                {
                    coveredNow[k] = hi[k] <= t1 * (1f + W) - W;
                    coveredBefore[k] = hi[k] <= t0 * (1f + W) - W;
                }
                if (t0 != t1 && hi[k] > from && lo[k] < to) damage.AddArea(c * cw, r * ch, (c + 1) * cw, (r + 1) * ch);
            }
    }

    /// <summary>The lowest and highest mask value each cell may show: its texels and a texel round them
    /// (filtering blends them in); the radial wipe's from its distances. Null when the mask cannot be read.</summary>
    (float[] lo, float[] hi) MaskCells(Texture2D mask)
    {
        if (mask != null && maskCells.tex == mask && maskCells.version == mask.Version) return (maskCells.lo, maskCells.hi);
        var lo = new float[wipeColumns * wipeRows];
        var hi = new float[wipeColumns * wipeRows];
        if (mask == null)
        {
            // The radial wipe: m grows with the distance from the centre, in a view of the screen's shape.
            int sw = Math.Max(1, rt.ScreenWidth), sh = Math.Max(1, rt.ScreenHeight);
            var half = new Vector2(sw / (float)sh, 1f) * 0.5f;
            float reach = half.Length();
            for (int r = 0; r < wipeRows; r++)
                for (int c = 0; c < wipeColumns; c++)
                {
                    float u0 = (float)c / wipeColumns - 0.5f, u1 = (c + 1f) / wipeColumns - 0.5f, v0 = (float)r / wipeRows - 0.5f, v1 = (r + 1f) / wipeRows - 0.5f;
                    float nu = Math.Clamp(0f, u0, u1), nv = Math.Clamp(0f, v0, v1);
                    float fu = MathF.Abs(u0) > MathF.Abs(u1) ? u0 : u1, fv = MathF.Abs(v0) > MathF.Abs(v1) ? v0 : v1;
                    lo[r * wipeColumns + c] = Math.Clamp(new Vector2(nu * 2f * half.X, nv * 2f * half.Y).Length() / reach, 0f, 1f);
                    hi[r * wipeColumns + c] = Math.Clamp(new Vector2(fu * 2f * half.X, fv * 2f * half.Y).Length() / reach, 0f, 1f);
                }
            return (lo, hi);
        }
        var px = mask.PixelsForUpload();
        int mw = mask.width, mh = mask.height;
        if (px == null || mw <= 0 || mh <= 0 || px.Length < mw * mh) return (null, null);
        for (int r = 0; r < wipeRows; r++)
            for (int c = 0; c < wipeColumns; c++)
            {
                int x0 = Math.Max(0, c * mw / wipeColumns - 1), x1 = Math.Min(mw - 1, (c + 1) * mw / wipeColumns);
                int y0 = Math.Max(0, r * mh / wipeRows - 1), y1 = Math.Min(mh - 1, (r + 1) * mh / wipeRows);
                float a = 1f, b = 0f;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        float v = px[y * mw + x].r / 255f;
                        a = MathF.Min(a, v); b = MathF.Max(b, v);
                    }
                lo[r * wipeColumns + c] = a; hi[r * wipeColumns + c] = b;
            }
        // Read for this only: the mask goes back to being painted again on demand.
        mask.ReleasePixels();
        maskCells = (mask, mask.Version, lo, hi);
        return (lo, hi);
    }

    Texture2D opaqueChecked;
    bool opaqueResult;

    bool Opaque(Texture2D t)
    {
        if (ReferenceEquals(t, opaqueChecked)) return opaqueResult;
        var px = t.PixelsForUpload();
        bool all = px != null;
        if (all) foreach (var p in px) if (p.a < 255) { all = false; break; }
        t.ReleasePixels();
        (opaqueChecked, opaqueResult) = (t, all);
        return all;
    }

    bool OverlayShows(Material m, out ulong look)
    {
        look = 0;
        if (m.shader == "Transition")
        {
            float cutoff = m.GetFloat("_Cutoff");
            if (cutoff >= 1f) return false;
            look = Damage.Mix(Damage.Mix(Damage.Seed, cutoff, 1f), Damage.Of(m.mainTexture), Damage.Of(m.GetTexture("_MaskTex")));
        }
        else if (m.color.a <= 0f) return false;
        look = Damage.Mix(look, (ulong)HashOfColor(m.color), (ulong)m.shader.GetHashCode());
        return true;
    }

    readonly List<Damage.Spot> spots = new();

    /// <summary>Each live particle as drawn: where (generously), and a digest of its size, tint and fade.</summary>
    List<Damage.Spot> ParticleLooks(in Item it, in WorldProjection proj)
    {
        spots.Clear();
        var ps = (ParticleSystem)it.Renderer;
        foreach (ref readonly var p in ps.Particles)
        {
            var c = proj.ToPixels(p.position);
            float hh = p.size * proj.PixelsPerUnit * 0.5f, hw = it.Tex.Id != 0 ? hh * MathF.Max(1f, it.Size) : hh;
            ulong look = Damage.Mix(Damage.Mix(Damage.Seed, c.X, c.Y), p.size, ps.AlphaOf(p));
            spots.Add(new Damage.Spot(c.X - hw - 1, c.Y - hh - 1, c.X + hw + 1, c.Y + hh + 1, Damage.Mix(look, (ulong)(uint)HashOfColor(p.color))));
        }
        return spots;
    }

    /// <summary>A digest of everything an item is drawn with, in the target's pixels.</summary>
    ulong LookOf(in Item it, in WorldProjection proj, bool withParticles = true)
    {
        ulong h = Damage.Mix(Damage.Seed, (ulong)it.Kind, ((ulong)it.Tex.Id << 32) | (uint)it.Version);
        h = Damage.Mix(h, (ulong)(uint)it.Order, (ulong)BitConverter.SingleToUInt32Bits(it.Z));
        h = Damage.Mix(Damage.Mix(h, it.A.X, it.A.Y), it.B.X, it.B.Y);
        h = Damage.Mix(Damage.Mix(h, it.C.X, it.C.Y), it.D.X, it.D.Y);
        h = Damage.Mix(Damage.Mix(h, it.U0, it.V0), it.U1, it.V1);
        h = Damage.Mix(h, ((ulong)it.Color.R << 24) | ((ulong)it.Color.G << 16) | ((ulong)it.Color.B << 8) | it.Color.A, (ulong)BitConverter.SingleToUInt32Bits(it.Size));
        switch (it.Kind)
        {
            case Kind.Line:
            {
                var lr = (LineRenderer)it.Renderer;
                h = Damage.Mix(h, lr.loop ? 1UL : 2UL);
                for (int k = it.First; k < it.First + it.Count; k++) h = Damage.Mix(Damage.Mix(h, linePoints[k].X, linePoints[k].Y), lineWidths[k], 0f);
                break;
            }
            case Kind.Text:
            {
                var tm = (TextMesh)it.Renderer;
                h = Damage.Mix(h, Damage.Of(tm.text), (ulong)(tm.font?.GetHashCode() ?? 0));
                h = Damage.Mix(h, (ulong)tm.anchor, (ulong)HashOfColor(tm.outlineColor));
                break;
            }
            case Kind.Particles when withParticles:
            {
                var ps = (ParticleSystem)it.Renderer;
                h = Damage.Mix(h, ps.additive ? 1UL : 2UL, (ulong)ps.particleCount);
                foreach (ref readonly var p in ps.Particles)
                {
                    h = Damage.Mix(Damage.Mix(h, p.position.X, p.position.Y), p.size, ps.AlphaOf(p));
                    h = Damage.Mix(h, (ulong)HashOfColor(p.color));
                }
                break;
            }
            case Kind.Sphere:
            {
                var mr = (MeshRenderer)it.Renderer;
                var m = mr.transform.localToWorldMatrix * proj.Matrix;
                h = Damage.Mix(Damage.Mix(h, m.M11, m.M12), m.M13, m.M21);
                h = Damage.Mix(Damage.Mix(h, m.M22, m.M23), m.M31, m.M32);
                h = Damage.Mix(Damage.Mix(h, m.M33, m.M41), m.M42, m.M43);
                h = Damage.Mix(h, Damage.Of(mr.material?.mainTexture), (ulong)(mr.material?.shader?.GetHashCode() ?? 0));
                break;
            }
        }
        return h;
    }
}
