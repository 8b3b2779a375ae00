using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>A piece of behaviour attached to a <see cref="GameObject"/>. Override only what you use.</summary>
/// <remarks>
/// <para><b>Lifecycle.</b> <see cref="Awake"/> runs once when the component is created on an active object
/// (for objects built by a scene or a prefab: after the whole builder has run, in creation order, so the
/// builder's field values are visible). <see cref="OnEnable"/> follows Awake and every later activation.
/// <see cref="Start"/> runs once, at the start of the first frame in which the component is enabled,
/// before any <see cref="Update"/> of that frame. <see cref="OnDisable"/> runs on deactivation and before
/// destruction; <see cref="OnDestroy"/> runs once when the deferred destruction happens.</para>
/// <para><b>Frame order</b> (one call of <see cref="Runtime.Step"/>):
/// 1. input poll, then the input filters; 2. <see cref="Start"/> of components not yet started; 3. <see cref="Update"/>;
/// 4. pointer messages (down, drag, exit, up, up-as-button) to every component of the target object, UI pointer events first;
/// 5. coroutines; 6. <see cref="LateUpdate"/>; 7. visibility messages;
/// 8. deferred destruction (requests whose delay has run out); 9. a requested scene load, then the
/// loaded notification; 10. store flush and audio sync; then the host renders.
/// Components are called in creation order. Objects created during a step get their Awake at once
/// and their Start in the next frame.</para>
/// </remarks>
public abstract class Component : EngineObject
{
    internal GameObject gameObjectInternal;
    internal bool awoken, started, enabledCalled;
    internal long serial;
    bool _enabled = true;

    /// <summary>Decorative motion (drifting clouds, a bobbing picture, bubbles): its per-frame steps and
    /// routines slow on an untouched screen and stop after a minute without a touch, and what they change
    /// is drawn less often meanwhile (see <see cref="Redraw"/>). Its pointer messages are not affected.</summary>
    public bool ambient;

    /// <summary>Components whose state the renderer draws: adding, enabling or destroying one changes the screen.</summary>
    internal static bool IsVisual(EngineObject c) => c is Renderer or Graphic or Camera or Canvas or ScreenOverlay;

    /// <summary>Reports a visible change of this object to the running engine (see <see cref="Redraw.Changed"/>).</summary>
    protected void ShowChange() => Runtime.Current?.Redraw.Changed(gameObjectInternal);

    /// <summary>Sets a field the renderer draws from, reporting a change when the value differs.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        ShowChange();
    }

    public GameObject gameObject => gameObjectInternal;
    public Transform transform => gameObjectInternal.transform;
    public new string name { get => gameObjectInternal.name; set => gameObjectInternal.name = value; }
    public string tag { get => gameObjectInternal.tag; set => gameObjectInternal.tag = value; }

    /// <summary>Disabled components receive no per-frame or pointer messages.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsVisual(this)) ShowChange();
            Runtime.Current?.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObjectInternal.activeInHierarchy && !destroyed;

    /// <summary>False once this component or its object is being destroyed.</summary>
    public override bool IsAlive => base.IsAlive && gameObjectInternal != null && gameObjectInternal.IsAlive;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A press landed on this object's collider.</summary>
    protected internal virtual void OnMouseDown() { }
    /// <summary>Every frame while a press that began on this collider is held.</summary>
    protected internal virtual void OnMouseDrag() { }
    /// <summary>The press that began on this collider was released, wherever.</summary>
    protected internal virtual void OnMouseUp() { }
    /// <summary>The press that began on this collider was released over it.</summary>
    protected internal virtual void OnMouseUpAsButton() { }
    protected internal virtual void OnMouseEnter() { }
    /// <summary>The pointer is no longer over this collider.</summary>
    protected internal virtual void OnMouseExit() { }
    protected internal virtual void OnBecameVisible() { }
    protected internal virtual void OnBecameInvisible() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Overridden by components that render immediate-mode overlay labels.</summary>
    protected internal virtual void OnGUI(IGui gui) { }

    protected internal virtual bool HasGui => false;

    public T GetComponent<T>() where T : class => gameObjectInternal.GetComponent<T>();
    public List<T> GetComponents<T>() where T : class => gameObjectInternal.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObjectInternal.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObjectInternal.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>() where T : class => gameObjectInternal.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObjectInternal.CompareTag(t);

    // Coroutines: they belong to this component and die with it or when its object is deactivated.
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine, null);

    /// <summary>Starts a parameterless iterator method by name, so that it can later be stopped by name.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var m = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        if (m == null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            Debug.LogWarning($"Coroutine '{methodName}' not found on {GetType().Name}");
            return null;
        }
        return Runtime.Current.Coroutines.Start(this, (IEnumerator)m.Invoke(this, null), methodName);
    }

    public void StopCoroutine(Coroutine c) => Runtime.Current.Coroutines.Stop(c);
    public void StopCoroutine(string methodName) => Runtime.Current.Coroutines.Stop(this, methodName);
    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls a parameterless method by name after a delay of scaled time.</summary>
    public void Invoke(string methodName, float delay) => StartCoroutine(InvokeLater(methodName, delay));

    IEnumerator InvokeLater(string methodName, float delay)
    {
        yield return new WaitForSeconds(delay);
        Messaging.Invoke(this, methodName);
    }

    public static void print(object o) => Debug.Log(o?.ToString());
}

/// <summary>Finds parameterless methods by name on components (animation events, scene wiring, SendMessage).</summary>
public static class Messaging
{
    const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;

    public static bool Invoke(Component c, string method)
    {
        var m = c.GetType().GetMethod(method, Flags, Type.EmptyTypes);
        if (m == null) return false;
        var result = m.Invoke(c, null);
        if (result is IEnumerator routine) c.StartCoroutine(routine);
        return true;
    }

    public static void Send(GameObject go, string method)
    {
        foreach (var c in go.components.ToArray())
            if (c.isActiveAndEnabled || c is Transform) Invoke(c, method);
    }
}
