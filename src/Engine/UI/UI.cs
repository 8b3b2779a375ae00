using System.Numerics;

namespace Engine;

/// <summary>A list of callbacks that scene wiring binds to a control (a click, a value change).</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;
    public void Invoke() { foreach (var l in listeners.ToArray()) l(); }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveAllListeners() => listeners.Clear();
    public void Invoke(T v) { foreach (var l in listeners.ToArray()) l(v); }
}

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }

/// <summary>A screen-space user interface. Its units are reference pixels: the shorter side of the
/// window is <see cref="referenceHeight"/> units whatever the window, so controls keep their size
/// relative to the screen (the height of a landscape window, the width of a portrait one) and never
/// outgrow a narrow window.</summary>
public sealed class Canvas : Component
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Camera worldCamera;
    public int sortingOrder;
    public float referenceHeight = 720f;
    public float scaleFactor => Math.Min(Screen.width, Screen.height) <= 0 ? 1f : Math.Min(Screen.width, Screen.height) / referenceHeight;
    /// <summary>The canvas's own rectangle in canvas units.</summary>
    public Rect CanvasRect => new(0, 0, Screen.width / scaleFactor, Screen.height / scaleFactor);
}

/// <summary>Layout of a UI element inside its parent's rectangle: anchors, pivot, position and size in
/// canvas units. Its object's local scale scales it (and its children) about the pivot.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public Canvas canvas => GetComponentInParent<Canvas>();

    RectTransform ParentRT => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The rectangle in the parent's unscaled coordinates (canvas units).</summary>
    public Rect LocalRect
    {
        get
        {
            var pr = ParentRT?.LocalRect ?? canvas?.CanvasRect ?? new Rect(0, 0, Screen.width, Screen.height);
            var aMin = new Vector2(pr.x + anchorMin.X * pr.width, pr.y + anchorMin.Y * pr.height);
            var aMax = new Vector2(pr.x + anchorMax.X * pr.width, pr.y + anchorMax.Y * pr.height);
            var size = aMax - aMin + sizeDelta;
            var refPoint = aMin + (aMax - aMin) * pivot;
            var pivotPos = refPoint + anchoredPosition;
            return new Rect(pivotPos.X - pivot.X * size.X, pivotPos.Y - pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 PivotLocal { get { var r = LocalRect; return new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height); } }

    /// <summary>Maps a point of this element's coordinate system to screen pixels.</summary>
    public Vector2 ToScreen(Vector2 local)
    {
        var piv = PivotLocal;
        var s = transform.localScale;
        var p = piv + (local - piv) * new Vector2(s.X, s.Y);
        var parent = ParentRT;
        if (parent != null) return parent.ToScreen(p);
        var c = canvas;
        return p * (c?.scaleFactor ?? 1f);
    }

    /// <summary>The element's rectangle on screen, in pixels (origin bottom left).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = LocalRect;
            var a = ToScreen(new Vector2(r.x, r.y));
            var b = ToScreen(new Vector2(r.xMax, r.yMax));
            return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        }
    }

    public Rect rect { get { var r = LocalRect; return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height); } }

    /// <summary>Convenience: anchors at one point with a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        anchorMin = anchorMax = anchor; anchoredPosition = position; sizeDelta = size; this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Convenience: stretch over the parent with margins.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }
}

/// <summary>A drawn UI element; <see cref="raycastTarget"/> makes it catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    public RectTransform rectTransform => GetComponent<RectTransform>();
}

public sealed class Image : Graphic
{
    public Sprite sprite;
    public bool preserveAspect = true;
    public Material material;
}

public sealed class RawImage : Graphic
{
    public Texture2D texture;
    public RenderTexture renderTexture;
}

public sealed class Text : Graphic
{
    public string text = "";
    public Font font;
    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public Color outlineColor = Color.clear;
    public Text() { raycastTarget = false; }
}

public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>A clickable control: a press and release on it while interactable raises onClick.
/// The target graphic darkens while pressed.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    public bool interactable = true;
    public readonly UIEvent onClick = new();
    public Graphic targetGraphic;
    public Color pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    public bool IsPressed { get; private set; }
    public void OnPointerDown(PointerEventData e) { if (interactable) IsPressed = true; }
    public void OnPointerUp(PointerEventData e) => IsPressed = false;
    public void OnPointerExit(PointerEventData e) => IsPressed = false;
    public void OnPointerClick(PointerEventData e) { if (interactable && isActiveAndEnabled) onClick.Invoke(); }
}

/// <summary>Pointer-down and pointer-up hooks for scene wiring (hold-to-activate buttons).</summary>
public sealed class PointerHooks : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly UIEvent onPointerDown = new();
    public readonly UIEvent onPointerUp = new();
    public void OnPointerDown(PointerEventData e) => onPointerDown.Invoke();
    public void OnPointerUp(PointerEventData e) => onPointerUp.Invoke();
}

/// <summary>A horizontal slider: pressing or dragging along it sets the value.</summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler
{
    public float minValue, maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    float _value;
    public readonly UIEvent<float> onValueChanged = new();
    public RectTransform fillRect, handleRect;

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);

    void Set(float v, bool notify)
    {
        v = Mathf.Clamp(v, MathF.Min(minValue, maxValue), MathF.Max(minValue, maxValue));
        if (wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        if (notify) onValueChanged.Invoke(v);
    }

    public void OnPointerDown(PointerEventData e) => FromPointer(e.position);
    public void OnDrag(PointerEventData e) => FromPointer(e.position);

    void FromPointer(Vector2 screen)
    {
        if (!interactable) return;
        var r = GetComponent<RectTransform>().ScreenRect;
        if (r.width <= 0) return;
        value = minValue + (maxValue - minValue) * Mathf.Clamp01((screen.X - r.x) / r.width);
    }
}

/// <summary>A one-line text entry; typed characters arrive from the backend.</summary>
public sealed class InputField : Component, IPointerClickHandler
{
    public string text = "";
    public int characterLimit;
    public bool digitsOnly;
    public Text textComponent;
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();
    public bool isFocused { get; private set; }
    public void OnPointerClick(PointerEventData e) => isFocused = true;
    public void Type(char ch)
    {
        if (!isFocused || (digitsOnly && !char.IsDigit(ch)) || (characterLimit > 0 && text.Length >= characterLimit)) return;
        text += ch; onValueChanged.Invoke(text);
        if (textComponent != null) textComponent.text = text;
    }
    public void Backspace()
    {
        if (!isFocused || text.Length == 0) return;
        text = text[..^1]; onValueChanged.Invoke(text);
        if (textComponent != null) textComponent.text = text;
    }
}
