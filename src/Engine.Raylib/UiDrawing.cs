/*
 * Draws each canvas by walking its object tree, a parent's graphic before its children's, so
 * deeper objects and later siblings land on top. DrawGraphic settles the tinted colour and the
 * screen rect, then passes both to the image, raw image or text method; the two image paths end in
 * DrawRect, the text path in the text drawer. Rects arrive with y counted from the bottom, and the
 * screen height h travels down every call to turn them to Raylib's top-left origin. DrawOverlays
 * stands apart and covers the whole screen with flat colours or a transition.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

// The canvases' interface elements and the screen overlays, drawn after the world in screen pixels.
public sealed partial class RaylibRenderer
{
    void DrawCanvases(int h)
    {
        foreach (var cv in canvases) DrawUi(cv.gameObject, h);
    }

    void DrawUi(GameObject go, int h)
    {
        // An inactive object hides its whole subtree, while a disabled graphic hides only itself
        // and its children are still drawn.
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
        // The tint is applied before the alpha test, so a tint with zero alpha hides the graphic
        // too.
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
        // Shrinks one side, never grows one, and shifts the rect so that the pivot point stays
        // put. A 200x100 sprite in a 100x100 rect has sa 2 and ra 1: the height becomes 50 and,
        // with pivot.Y 0.5, y rises by 25.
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
        // A render texture wins over a plain one; when its target can't be had nothing is drawn,
        // with no fall back to the texture or the colour.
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
        // With h 720, a rect at y 100 and 50 high has its top at 570.
        float top = h - r.y - r.height;
        float angle = WorldProjection.RollOf(rtf.transform.rotation);
        var dest = new Rectangle(r.x, top, r.width, r.height);
        var origin = Vector2.Zero;
        float rot = 0f;
        if (MathF.Abs(angle) > 0.01f)
        {
            var full = rtf.ScreenRect;
            // Raylib puts the origin point of the rectangle at dest's x and y and turns about it,
            // so dest moves to the pivot and origin becomes the pivot's offset inside r. For x
            // 100, width 200 and pivot.X 0.5, px is 200 and origin.X 100.
            float px = full.x + rtf.pivot.X * full.width, py = h - (full.y + rtf.pivot.Y * full.height);
            origin = new Vector2(px - r.x, py - top);
            dest = new Rectangle(px, py, r.width, r.height);
            // RollOf counts counter-clockwise, Raylib clockwise on a screen whose y points down.
            rot = -angle;
        }
        if (tex.HasValue) Raylib.DrawTexturePro(tex.Value, src, dest, origin, rot, ToRl(color));
        else Raylib.DrawRectanglePro(dest, origin, rot, ToRl(color));
    }

    void DrawText(Text t, RectTransform rtf, Rect r, Color color, int h)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        float scale = 1f;
        // Multiplies the scales up the parents and stops at the first one without a RectTransform,
        // so world objects above the interface don't count.
        for (var tr = rtf.transform; tr != null && tr.gameObject.GetComponent<RectTransform>() != null; tr = tr.parent) scale *= MathF.Abs(tr.localScale.Y);
        float size = t.fontSize * (rtf.canvas?.scaleFactor ?? 1f) * scale;
        // Also keeps the division by size below from meeting zero.
        if (size < 1f) return;
        var font = text.FontFor(t.font ?? fallbackFont, size, t.text);
        // The wrap width is given in font sizes: 300 pixels at size 20 is 15.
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
                // A cutoff of 1 is fully open, so there is nothing to draw; the plain fallback
                // below fades by 1 - cutoff to match.
                if (cutoff >= 1f) continue;
                var main = m.mainTexture;
                var cover = main == null ? textures.White : textures.Get(main, filter);
                if (cover.Id == 0) cover = textures.White;
                var maskTex = m.GetTexture("_MaskTex");
                var mask = maskTex == null ? default : textures.Get(maskTex, true);
                // Sends out what Raylib has batched so far, so that earlier drawing lands beneath
                // the transition.
                Rlgl.DrawRenderBatchActive();
                if (transition.Ready) transition.Draw(cover, mask, cutoff, ToRl(m.color), w, h);
                else Raylib.DrawRectangle(0, 0, w, h, ToRl(m.color * new Color(1, 1, 1, 1f - cutoff)));
            }
            else if (m.color.a > 0f) Raylib.DrawRectangle(0, 0, w, h, ToRl(m.color));
        }
    }
}
