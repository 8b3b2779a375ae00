using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

public sealed partial class RaylibRenderer
{
    readonly StaticLayer layer = new();
    readonly List<bool> onTop = new();

    /// <summary>The first camera over the whole screen, drawn in two parts: what has not changed for a few
    /// frames and lies under nothing that moves comes from the <see cref="StaticLayer"/> (one copy of the
    /// screen), the rest is drawn over it as usual, in order. Under software GL every picture costs its
    /// pixels each frame, and a scene's backdrop, scenery and pieces at rest are most of them.</summary>
    void RenderLayered(Camera cam, int w, int h)
    {
        var proj = new WorldProjection(cam, w, h);
        Collect(cam, proj);
        items.Sort(ByDrawOrder);
        LastDrawn += items.Count;
        RenderLayeredItems(cam, proj, w, h);
    }

    /// <summary>The camera's collected, sorted items, drawn over a copy of the static layer.</summary>
    void RenderLayeredItems(Camera cam, in WorldProjection proj, int w, int h)
    {
        if (!PrepareLayer(cam, proj, w, h))
        {
            Raylib.ClearBackground(ToRl(cam.backgroundColor));
            for (int i = 0; i < items.Count; i++) DrawItem(items[i], proj, w, h);
            return;
        }
        layer.CopyToScreen(w, h);
        for (int i = 0; i < items.Count; i++) if (onTop[i]) DrawItem(items[i], proj, w, h);
        LayerCopies++;
    }

    /// <summary>Sorts the collected items into the layer's and those drawn on top of it (<see cref="onTop"/>),
    /// and draws the layer again if what it should hold changed. False when the layer is not worth it this
    /// frame: everything is then drawn as usual.</summary>
    bool PrepareLayer(Camera cam, in WorldProjection proj, int w, int h)
    {
        // An item goes on top when it moves, or when it lies over (later in order, overlapping) something
        // on top: the layer then holds nothing that should be drawn after anything drawn over it.
        onTop.Clear();
        layer.BeginFrame();
        var tops = layer.TopBounds;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            bool top = !layer.Settled(it) || StaticLayer.OverlapsAny(it, tops);
            if (top) tops.Add((it.MinX, it.MinY, it.MaxX, it.MaxY));
            onTop.Add(top);
        }
        layer.EndFrame();

        if (!layer.Prepare(items, onTop, w, h)) return false;
        if (layer.Stale)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(layer.Target);
            Raylib.ClearBackground(ToRl(cam.backgroundColor));
            for (int i = 0; i < items.Count; i++) if (!onTop[i]) DrawItem(items[i], proj, w, h);
            Raylib.EndTextureMode();
            Rlgl.DisableBackfaceCulling();
            layer.Drawn();
            LayerRedraws++;
        }
        return true;
    }

    /// <summary>Frames whose first camera copied the static layer, and times the layer was drawn again.</summary>
    public long LayerCopies { get; private set; }
    public long LayerRedraws { get; private set; }

    /// <summary>What of a camera's picture has stayed the same for a few frames, kept drawn in a screen-sized
    /// texture (colour only: nothing in 2D tests depth). An item counts as settled once it looked the same
    /// (picture and its version, corners, texture coordinates, tint, order) for <see cref="SettleFrames"/>
    /// frames, so that a piece that moves now and then does not have the layer drawn again each time.
    /// Lines, text, particles and meshes always go on top. Drawn with plain alpha blending into a texture
    /// cleared to the camera's colour, the layer's colour channels are the very pixels the screen would
    /// have had; it is copied without blending and without filtering, one texel to a pixel.</summary>
    sealed class StaticLayer : IDisposable
    {
        public const int SettleFrames = 2;

        /// <summary>Below this share of the screen in settled pictures, the copy costs more than it saves.</summary>
        const float WorthwhileShare = 0.5f;

        /// <summary>Frames drawn without the layer after which its texture is let go.</summary>
        const int UnusedFrames = 120;

        struct Look : IEquatable<Look>
        {
            public Kind Kind;
            public uint Tex;
            public int Version, Order;
            public Vector2 A, B, C, D;
            public float U0, V0, U1, V1;
            public RlColor Color;

            public bool Equals(Look o) => Kind == o.Kind && Tex == o.Tex && Version == o.Version && Order == o.Order
                && A == o.A && B == o.B && C == o.C && D == o.D && U0 == o.U0 && V0 == o.V0 && U1 == o.U1 && V1 == o.V1
                && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A;
        }

        static Look LookOf(in Item it) => new()
        {
            Kind = it.Kind, Tex = it.Tex.Id, Version = it.Version, Order = it.Order, A = it.A, B = it.B, C = it.C, D = it.D,
            U0 = it.U0, V0 = it.V0, U1 = it.U1, V1 = it.V1, Color = it.Color,
        };

        // Each renderer's look in the last frame and for how many frames it has been so.
        Dictionary<Renderer, (Look look, int same)> seen = new(ReferenceEqualityComparer.Instance), next = new(ReferenceEqualityComparer.Instance);
        // What the texture holds now, in order.
        readonly List<(Renderer r, Look look)> held = new(), wanted = new();
        RenderTexture2D target;
        int targetW, targetH, unused;
        bool stale;

        public readonly List<(float x0, float y0, float x1, float y1)> TopBounds = new();
        public RenderTexture2D Target => target;
        public bool Stale => stale;

        public void BeginFrame()
        {
            TopBounds.Clear();
            next.Clear();
        }

        /// <summary>Whether an item has looked the same for long enough to be kept in the layer.</summary>
        public bool Settled(in Item it)
        {
            if (it.Kind is not (Kind.Sprite or Kind.Quad)) return false;
            var look = LookOf(it);
            int same = seen.TryGetValue(it.Renderer, out var s) && s.look.Equals(look) ? s.same + 1 : 0;
            next[it.Renderer] = (look, same);
            return same >= SettleFrames;
        }

        public void EndFrame() => (seen, next) = (next, seen);

        public static bool OverlapsAny(in Item it, List<(float x0, float y0, float x1, float y1)> rects)
        {
            // A pixel of padding: a quad's edge pixel is the one whose centre it covers.
            float x0 = it.MinX - 1f, y0 = it.MinY - 1f, x1 = it.MaxX + 1f, y1 = it.MaxY + 1f;
            foreach (var r in rects)
                if (x0 < r.x1 && r.x0 < x1 && y0 < r.y1 && r.y0 < y1) return true;
            return false;
        }

        /// <summary>Decides whether this frame uses the layer, and whether the layer must be drawn again
        /// (what it should hold is not what it holds). False: draw everything as usual.</summary>
        public bool Prepare(List<Item> items, List<bool> onTop, int w, int h)
        {
            wanted.Clear();
            float area = 0f;
            for (int i = 0; i < items.Count; i++)
            {
                if (onTop[i]) continue;
                var it = items[i];
                wanted.Add((it.Renderer, LookOf(it)));
                float cw = Math.Clamp(it.MaxX, 0, w) - Math.Clamp(it.MinX, 0, w), ch = Math.Clamp(it.MaxY, 0, h) - Math.Clamp(it.MinY, 0, h);
                area += cw * ch;
            }
            if (area < WorthwhileShare * w * h)
            {
                Unused();
                return false;
            }
            unused = 0;
            if (target.Id == 0 || targetW != w || targetH != h)
            {
                Release();
                target = Create(w, h);
                if (target.Id == 0) return false;
                targetW = w; targetH = h;
            }
            stale = !SameAsHeld();
            return true;
        }

        bool SameAsHeld()
        {
            if (held.Count != wanted.Count) return false;
            for (int i = 0; i < held.Count; i++)
                if (!ReferenceEquals(held[i].r, wanted[i].r) || !held[i].look.Equals(wanted[i].look)) return false;
            return true;
        }

        public void Drawn()
        {
            held.Clear();
            held.AddRange(wanted);
            stale = false;
        }

        public void CopyToScreen(int w, int h)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            // Render targets are stored bottom row first.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        /// <summary>A frame drawn without the layer: after a while its texture goes.</summary>
        public void Unused()
        {
            held.Clear();
            if (target.Id != 0 && ++unused > UnusedFrames) Release();
        }

        /// <summary>Lets the texture go (a new scene, a new size).</summary>
        public void Release()
        {
            held.Clear();
            seen.Clear();
            if (target.Id == 0) return;
            Rlgl.UnloadTexture(target.Texture.Id);
            Rlgl.UnloadFramebuffer(target.Id);
            target = default;
        }

        /// <summary>A colour-only target: the window library's own comes with a depth buffer as large again.</summary>
        static unsafe RenderTexture2D Create(int w, int h)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            if (fbo == 0) return default;
            Rlgl.EnableFramebuffer(fbo);
            uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool ok = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            if (!ok)
            {
                Rlgl.UnloadTexture(tex);
                Rlgl.UnloadFramebuffer(fbo);
                return default;
            }
            var t = new Raylib_cs.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetTextureFilter(t, TextureFilter.Point);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return new RenderTexture2D { Id = fbo, Texture = t };
        }

        /// <summary>Bytes the layer's texture holds now.</summary>
        public long Bytes => target.Id == 0 ? 0 : (long)targetW * targetH * 4;

        public void Dispose() => Release();
    }
}

