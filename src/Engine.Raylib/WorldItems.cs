/*
 * Rebuilds the item list for one camera from the renderers. Collect passes each active renderer
 * the camera sees to the method for its type, which fills in kind, depth, colour and pixel
 * geometry or returns false to drop it. Collect then works out pixel bounds by kind and culls
 * sprites, quads, spheres and lines that miss the viewport. Line points and widths sit in two
 * shared lists that items address by First and Count, so a line item is good only until the next
 * Collect.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

// What a camera sees, gathered into items to sort and draw: one for each sprite, mesh, line, text and
// particle system in view.
public sealed partial class RaylibRenderer
{
    void Collect(Camera cam, in WorldProjection proj)
    {
        // The three lists are cleared together, because a line item's First is an index into the
        // point list.
        items.Clear(); linePoints.Clear(); lineWidths.Clear();
        float x0 = proj.ViewX, y0 = proj.ViewY, x1 = x0 + proj.ViewWidth, y1 = y0 + proj.ViewHeight;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || !cam.Sees(r.gameObject)) continue;
            // Seq is the index in renderers, different for each item, so it can settle ties in
            // Order.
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
                // A turned or mirrored shape can have any corner outermost, so all four are
                // compared.
                item.MinX = MathF.Min(MathF.Min(item.A.X, item.B.X), MathF.Min(item.C.X, item.D.X));
                item.MaxX = MathF.Max(MathF.Max(item.A.X, item.B.X), MathF.Max(item.C.X, item.D.X));
                item.MinY = MathF.Min(MathF.Min(item.A.Y, item.B.Y), MathF.Min(item.C.Y, item.D.Y));
                item.MaxY = MathF.Max(MathF.Max(item.A.Y, item.B.Y), MathF.Max(item.C.Y, item.D.Y));
                // Bounds that just touch the viewport's edge are kept. LastCulled counts only
                // items dropped for lying outside, not those refused by their own method or left
                // without a texture.
                if (item.MaxX < x0 || item.MinX > x1 || item.MaxY < y0 || item.MinY > y1) { LastCulled++; continue; }
                // Textures are fetched only after the cull, so off-screen items don't ask for
                // theirs. The sprite can't be null here, as SpriteItem has refused that; a quad
                // may have no texture, and then gets the white one and version 0.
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
                // The limits start inside out so that the first point sets them all; LineItem lets
                // through no line of fewer than two points.
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                for (int k = item.First; k < item.First + item.Count; k++)
                {
                    var p = linePoints[k];
                    minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
                }
                // Size is the full width of the wider end, more than the half width by which a
                // line spreads to either side.
                float pad = item.Size;
                item.MinX = minX - pad; item.MaxX = maxX + pad; item.MinY = minY - pad; item.MaxY = maxY + pad;
                // A culled line leaves its points in the shared lists. That does no harm to later
                // lines, which take First from the list's length at that moment.
                if (item.MaxX < x0 || item.MinX > x1 || item.MaxY < y0 || item.MinY > y1) { LastCulled++; continue; }
            }
            else if (item.Kind == Kind.Text)
            {
                // A line's width is at most about its height per letter; the anchor may put it either side.
                var tm = (TextMesh)r;
                int lines = 1, longest = 0, run = 0;
                foreach (char ch in tm.text) { if (ch == '\n') { lines++; run = 0; } else longest = Math.Max(longest, ++run); }
                // For "AB\nCDE" lines is 2 and longest 3, so hw is 4 sizes and hh 3 line heights.
                // These bounds are loose, and text is added without being tested against the
                // viewport.
                float hw = (longest + 1) * item.Size, hh = (lines + 1) * item.Size * TextDrawer.LineSpacing;
                item.MinX = item.A.X - hw; item.MaxX = item.A.X + hw; item.MinY = item.A.Y - hh; item.MaxY = item.A.Y + hh;
            }
            else if (item.Kind == Kind.Particles)
            {
                var ps = (ParticleSystem)r;
                // Bounds hold particle positions, so they are padded by the larger of the start
                // and end sizes, widened for a sprite broader than tall. Start size 0.5, end
                // factor 2, aspect 1.5 and 100 pixels per unit give 152.
                float pad = MathF.Max(ps.startSize, ps.startSize * ps.endSizeFactor) * proj.PixelsPerUnit * MathF.Max(1f, item.Size) + 2f;
                var b = ps.WorldBounds;
                var p0 = proj.ToPixels(new Vector3(b.xMin, b.yMin, 0)); var p1 = proj.ToPixels(new Vector3(b.xMax, b.yMax, 0));
                // The projection flips y, so yMin comes out as the larger pixel value and the
                // pairs must be ordered again.
                item.MinX = MathF.Min(p0.X, p1.X) - pad; item.MaxX = MathF.Max(p0.X, p1.X) + pad;
                item.MinY = MathF.Min(p0.Y, p1.Y) - pad; item.MaxY = MathF.Max(p0.Y, p1.Y) + pad;
            }
            items.Add(item);
        }
    }

    bool SpriteItem(SpriteRenderer sr, in WorldProjection proj, ref Item item)
    {
        var s = sr.sprite;
        // The size tests also guard the divisions by texture width and height below.
        if (s?.texture == null || sr.color.a <= 0f || s.texture.width <= 0 || s.texture.height <= 0) return false;
        var world = sr.transform.localToWorldMatrix;
        // Row vectors: local to world comes first, then world to pixels.
        var m = world * proj.Matrix;
        var size = s.size;
        // Places the pivot at the local origin: a width of 2 with pivot.X 0.5 runs from -1 to 1,
        // with pivot.X 0 from 0 to 2.
        float lx0 = -s.pivot.X * size.X, lx1 = (1f - s.pivot.X) * size.X;
        float ly0 = -s.pivot.Y * size.Y, ly1 = (1f - s.pivot.Y) * size.Y;
        item.Kind = Kind.Sprite;
        item.Z = world.M43;
        // Corners go top left, bottom left, bottom right, top right in local space; MeshItem keeps
        // the same order for quads.
        item.A = P(lx0, ly1, m); item.B = P(lx0, ly0, m); item.C = P(lx1, ly0, m); item.D = P(lx1, ly1, m);
        float tw = s.texture.width, th = s.texture.height;
        var rc = s.rect;
        // A rect at x 32, 32 wide, in a texture 128 wide gives U from 0.25 to 0.5.
        item.U0 = rc.x / tw; item.U1 = rc.xMax / tw;
        item.V0 = rc.y / th; item.V1 = rc.yMax / th; // V0 is the top row: rects count y from the top
        // Flipping swaps texture coordinates and leaves the corners alone, so the winding and the
        // bounds stay as they were.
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
        // Without a material the mesh is still drawn, in white.
        var tint = mat?.color ?? Color.white;
        if (tint.a <= 0f) return false;
        item.Color = ToRl(tint);
        if (mr.mesh == MeshKind.Sphere)
        {
            item.Kind = Kind.Sphere;
            var c = Vector3.Transform(Vector3.Zero, world * proj.Matrix);
            item.A = new Vector2(c.X, c.Y);
            var sc = mr.transform.lossyScale;
            // The largest axis sets the radius, and a negative scale counts by its size: scale (2,
            // -3, 1) at 100 pixels per unit gives 261.
            item.Size = 0.87f * MathF.Max(MathF.Abs(sc.X), MathF.Max(MathF.Abs(sc.Y), MathF.Abs(sc.Z))) * proj.PixelsPerUnit;
            return true;
        }
        // Any mesh kind but the sphere ends up here as a unit square centred on the object,
        // showing the whole texture.
        var m = world * proj.Matrix;
        item.Kind = Kind.Quad;
        item.A = P(-0.5f, 0.5f, m); item.B = P(-0.5f, -0.5f, m); item.C = P(0.5f, -0.5f, m); item.D = P(0.5f, 0.5f, m);
        item.U0 = 0; item.V0 = 0; item.U1 = 1; item.V1 = 1;
        return true;
    }

    RlTexture QuadTexture(MeshRenderer mr)
    {
        var t = mr.material?.mainTexture;
        // White leaves the material's colour unchanged when it is multiplied in.
        return t == null ? textures.White : textures.Get(t, filter);
    }

    bool LineItem(LineRenderer lr, in WorldProjection proj, ref Item item)
    {
        int n = lr.positionCount;
        var col = lr.EffectiveColor;
        // Must return before anything is added to the shared lists.
        if (n < 2 || col.a <= 0f) return false;
        item.Kind = Kind.Line;
        item.Z = lr.transform.position.Z;
        item.Color = ToRl(col);
        item.First = linePoints.Count;
        for (int i = 0; i < n; i++)
        {
            // One point and one width are added per step, so both lists share the same index.
            linePoints.Add(proj.ToPixels(lr.WorldPosition(i)));
            // The taper goes by point index, not by distance along the line. With 5 points, widths
            // 0.1 to 0.3 and 100 pixels per unit, the middle point has t 0.5 and is 20 pixels
            // wide; thin lines are held at 1 pixel.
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
        // Letter height in pixels: character size 0.5 at 100 pixels per unit and a Y scale of 2
        // gives 100.
        item.Size = tm.characterSize * proj.PixelsPerUnit * MathF.Abs(tm.transform.lossyScale.Y);
        item.Color = ToRl(tm.color);
        // Text under one pixel high is dropped.
        return item.Size >= 1f;
    }

    bool ParticleItem(ParticleSystem ps, ref Item item)
    {
        // A system with no live particles makes no item; one without a usable sprite still does,
        // with Tex and Size left at their defaults.
        if (ps.particleCount == 0) return false;
        item.Kind = Kind.Particles;
        item.Z = ps.transform.position.Z;
        var s = ps.sprite;
        if (s?.texture != null && s.texture.width > 0 && s.texture.height > 0)
        {
            item.Tex = textures.Get(s.texture, filter);
            float tw = s.texture.width, th = s.texture.height;
            item.U0 = s.rect.x / tw; item.U1 = s.rect.xMax / tw; item.V0 = s.rect.y / th; item.V1 = s.rect.yMax / th;
            // Size holds the sprite's width over its height here, not a pixel size as in the other
            // kinds; Collect uses it to widen the padding.
            item.Size = s.rect.height > 0 ? s.rect.width / s.rect.height : 1f;
        }
        return true;
    }
}
