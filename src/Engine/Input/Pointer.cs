using System.Numerics;

namespace Engine;

/// <summary>Delivers the primary pointer to UI handlers and world colliders. UI is picked first; a press
/// that lands on UI never reaches the world. Order within a frame: hover changes (exit, enter), press,
/// drag, release, release-over-the-same-target (click / up-as-button). Every enabled component of the
/// object that takes an event receives it, in component order, not only the first one.</summary>
public sealed class Pointer
{
    readonly Runtime rt;
    Collider2D pressed, hovered;
    GameObject uiPressed, uiHovered;
    Vector2 pressPos, lastPos;

    internal Pointer(Runtime rt) { this.rt = rt; }

    internal void Reset() { pressed = hovered = null; uiPressed = uiHovered = null; }

    internal void Forget(Component c)
    {
        if (pressed == c) pressed = null;
        if (hovered == c) hovered = null;
    }

    /// <summary>The topmost raycast-target UI graphic under a screen point, or null.</summary>
    public static Graphic RaycastUI(Vector2 screen)
    {
        Graphic hit = null;
        int hitOrder = int.MinValue;
        foreach (var canvas in Runtime.Current.AllComponents<Canvas>())
        {
            if (!canvas.isActiveAndEnabled || canvas.transform.parent?.GetComponentInParent<Canvas>() != null) continue;
            if (hit != null && canvas.sortingOrder < hitOrder) continue;
            Graphic top = null;
            Walk(canvas.gameObject, screen, ref top);
            if (top != null && (hit == null || canvas.sortingOrder >= hitOrder)) { hit = top; hitOrder = canvas.sortingOrder; }
        }
        return hit;
    }

    static void Walk(GameObject go, Vector2 screen, ref Graphic top)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components)
            if (c is Graphic g && g.enabled && g.raycastTarget && g.rectTransform != null && g.rectTransform.ScreenRect.Contains(screen))
                top = g;
        foreach (var child in go.transform.Children) Walk(child.gameObject, screen, ref top);
    }

    /// <summary>The object that takes an event of type <typeparamref name="T"/>: the hit object or its
    /// nearest ancestor with an enabled handler of that type.</summary>
    static GameObject HandlerObject<T>(GameObject go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && c.isActiveAndEnabled) return t.gameObject;
        return null;
    }

    /// <summary>Hands the event to every enabled handler on the object that takes it, in component order, so
    /// a button and the hooks beside it (a hold-to-activate control) both hear the press. One handler that
    /// throws is logged and the others still run.</summary>
    void Execute<T>(GameObject go, Action<T> call) where T : class
    {
        var target = HandlerObject<T>(go);
        if (target == null) return;
        foreach (var c in target.components.ToArray())
            if (c is T h && c.isActiveAndEnabled && !c.destroyRequested) rt.Safe(c, () => call(h));
    }

    internal void Dispatch()
    {
        var input = rt.Input;
        var pos = input.pointerPosition;
        var ev = new PointerEventData { position = pos, pressPosition = pressPos, delta = pos - lastPos };
        var uiHit = RaycastUI(pos)?.gameObject;

        // Hover (UI and world).
        if (uiHit != uiHovered)
        {
            if (uiHovered != null && uiHovered.IsAlive) Execute<IPointerExitHandler>(uiHovered, h => h.OnPointerExit(ev));
            uiHovered = uiHit;
            if (uiHit != null) Execute<IPointerEnterHandler>(uiHit, h => h.OnPointerEnter(ev));
        }
        Collider2D worldHit = null;
        if (uiHit == null)
        {
            var cam = Camera.main;
            if (cam != null) worldHit = Physics2D.OverlapPoint(ToV2(cam.ScreenToWorldPoint(new Vector3(pos, 0))));
        }
        if (worldHit != hovered)
        {
            var old = hovered;
            hovered = worldHit;
            if (old != null && old.IsAlive) Send(old.gameObject, c => c.OnMouseExit());
            if (worldHit != null) Send(worldHit.gameObject, c => c.OnMouseEnter());
        }

        if (input.pointerDown)
        {
            pressPos = pos;
            ev.pressPosition = pos;
            if (uiHit != null)
            {
                uiPressed = uiHit;
                Execute<IPointerDownHandler>(uiHit, h => h.OnPointerDown(ev));
            }
            else if (worldHit != null)
            {
                pressed = worldHit;
                Send(worldHit.gameObject, c => c.OnMouseDown());
            }
        }

        if (input.pointerHeld && !input.pointerDown)
        {
            if (uiPressed != null && uiPressed.IsAlive) Execute<IDragHandler>(uiPressed, h => h.OnDrag(ev));
            else if (pressed != null && pressed.IsAlive && pressed.isActiveAndEnabled) Send(pressed.gameObject, c => c.OnMouseDrag());
        }

        if (input.pointerUp)
        {
            if (uiPressed != null)
            {
                var target = uiPressed;
                uiPressed = null;
                if (target.IsAlive)
                {
                    Execute<IPointerUpHandler>(target, h => h.OnPointerUp(ev));
                    var click = HandlerObject<IPointerClickHandler>(target);
                    if (click != null && uiHit != null && HandlerObject<IPointerClickHandler>(uiHit) == click)
                        Execute<IPointerClickHandler>(click, h => h.OnPointerClick(ev));
                }
            }
            else if (pressed != null)
            {
                var target = pressed;
                pressed = null;
                if (target.IsAlive)
                {
                    Send(target.gameObject, c => c.OnMouseUp());
                    if (worldHit == target && target.isActiveAndEnabled) Send(target.gameObject, c => c.OnMouseUpAsButton());
                }
            }
        }
        lastPos = pos;
    }

    void Send(GameObject go, Action<Component> msg)
    {
        foreach (var c in go.components.ToArray())
            if (c.isActiveAndEnabled && c.started && !c.destroyRequested) rt.Safe(c, () => msg(c));
    }

    static Vector2 ToV2(Vector3 v) => new(v.X, v.Y);

    /// <summary>The collider the current press began on (tests and debugging).</summary>
    public Collider2D PressedCollider => pressed;
}
