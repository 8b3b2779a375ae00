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
    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    Camera _worldCamera;
    int _sortingOrder;
    float _referenceHeight = 720f;
    public RenderMode renderMode { get => _renderMode; set => Set(ref _renderMode, value); }
    public Camera worldCamera { get => _worldCamera; set => Set(ref _worldCamera, value); }
    public int sortingOrder { get => _sortingOrder; set => Set(ref _sortingOrder, value); }
    public float referenceHeight { get => _referenceHeight; set => Set(ref _referenceHeight, value); }
    public float scaleFactor => Math.Min(Screen.width, Screen.height) <= 0 ? 1f : Math.Min(Screen.width, Screen.height) / referenceHeight;
    /// <summary>The canvas's own rectangle in canvas units.</summary>
    public Rect CanvasRect => new(0, 0, Screen.width / scaleFactor, Screen.height / scaleFactor);
}

/// <summary>Layout of a UI element inside its parent's rectangle: anchors, pivot, position and size in
/// canvas units. Its object's local scale scales it (and its children) about the pivot.</summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    public Vector2 anchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 anchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 sizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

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
    Color _color = Color.white;
    public Color color { get => _color; set => Set(ref _color, value); }
    public bool raycastTarget = true;
    public RectTransform rectTransform => GetComponent<RectTransform>();
}

public sealed class Image : Graphic
{
    Sprite _sprite;
    bool _preserveAspect = true;
    Material _material;
    public Sprite sprite { get => _sprite; set => Set(ref _sprite, value); }
    public bool preserveAspect { get => _preserveAspect; set => Set(ref _preserveAspect, value); }
    public Material material { get => _material; set => Set(ref _material, value); }
}

public sealed class RawImage : Graphic
{
    Texture2D _texture;
    RenderTexture _renderTexture;
    public Texture2D texture { get => _texture; set => Set(ref _texture, value); }
    public RenderTexture renderTexture { get => _renderTexture; set => Set(ref _renderTexture, value); }
}

public sealed class Text : Graphic
{
    string _text = "";
    Font _font;
    int _fontSize = 32;
    TextAnchor _alignment = TextAnchor.MiddleCenter;
    Color _outlineColor = Color.clear;
    public string text { get => _text; set => Set(ref _text, value); }
    public Font font { get => _font; set => Set(ref _font, value); }
    public int fontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public TextAnchor alignment { get => _alignment; set => Set(ref _alignment, value); }
    public Color outlineColor { get => _outlineColor; set => Set(ref _outlineColor, value); }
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
    bool _interactable = true, pressed;
    Graphic _targetGraphic;
    Color _pressedTint = new(0.78f, 0.78f, 0.78f, 1f);
    // The pressed tint is drawn: each of these changes what the target graphic looks like.
    public bool interactable { get => _interactable; set => Set(ref _interactable, value); }
    public readonly UIEvent onClick = new();
    public Graphic targetGraphic { get => _targetGraphic; set => Set(ref _targetGraphic, value); }
    public Color pressedTint { get => _pressedTint; set => Set(ref _pressedTint, value); }
    public bool IsPressed
    {
        get => pressed;
        private set
        {
            if (value == pressed) return;
            pressed = value;
            ShowChange();
            // The tint shows on the target graphic, wherever it stands.
            if (_targetGraphic != null) Runtime.Current?.Redraw.Changed(_targetGraphic.gameObject);
        }
    }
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
