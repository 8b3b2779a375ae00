namespace Engine;

/// <summary>A scene object: a name, a tag, an active flag, a <see cref="Transform"/> and components.</summary>
public sealed class GameObject : EngineObject
{
    public string tag = "Untagged";
    int _layer;
    /// <summary>The layer cameras pick objects by (<see cref="Camera.cullingMask"/>).</summary>
    public int layer { get => _layer; set { if (value != _layer) { _layer = value; Runtime.Current?.Redraw.Changed(this); } } }
    internal bool _activeSelf = true;
    internal bool persistent;
    internal readonly List<Component> components = new();
    internal readonly long serial;
    public Transform transform { get; }

    public GameObject(string name = "GameObject")
    {
        this.name = name;
        var rt = Runtime.Current ?? throw new InvalidOperationException("No engine runtime is running.");
        serial = rt.NextSerial();
        transform = new Transform { gameObjectInternal = this };
        components.Add(transform);
        rt.Register(this);
    }

    /// <summary>Creates an object under <paramref name="parent"/> (local position at its origin).</summary>
    public GameObject(string name, Transform parent) : this(name)
    {
        transform.SetParent(parent, false);
    }

    public GameObject gameObject => this;
    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeSelf && (transform.parent == null || transform.parent.gameObject.activeInHierarchy);
    public Scene scene => transform.root.gameObject.persistent ? new Scene("DontDestroyOnLoad", -1) : Runtime.Current.Scenes.ActiveScene;

    /// <summary>Activation takes effect at once: OnEnable/OnDisable run now for the whole subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = activeInHierarchy;
        _activeSelf = value;
        Runtime.Current.Redraw.Changed(this);
        bool after = activeInHierarchy;
        if (before != after) Runtime.Current.OnHierarchyActiveChanged(this, after);
    }

    /// <summary>
    /// With the object active and no construction open, Awake and OnEnable run before this returns.
    /// During construction they wait for the outermost EndConstruction, and on an inactive object
    /// until it is activated.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Runtime.Current.AttachComponent(this, c);
        return c;
    }

    /// <summary>Adds a component and sets its fields before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> init) where T : Component, new()
    {
        var rt = Runtime.Current;
        // Raises the construction depth so that Awake is queued while init sets fields; the
        // finally lowers it even when init throws, or later Awakes would stay queued.
        rt.BeginConstruction();
        try
        {
            var c = AddComponent<T>();
            init(c);
            return c;
        }
        finally { rt.EndConstruction(); }
    }

    public T GetComponent<T>() where T : class
    {
        // A component whose destruction is only requested still matches; it drops out once
        // destroyed is set.
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T result) where T : class => (result = GetComponent<T>()) != null;

    /// <summary>The object's components as they stand, destroyed ones included (check before use): for code
    /// that looks at every object every frame and must not allocate.</summary>
    public IReadOnlyList<Component> Components => components;

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var child in transform.children)
        {
            var r = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;
    }

    static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        // Stopping here loses nothing: below an inactive object no child can be active in the
        // hierarchy.
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in go.transform.children) Collect(child.gameObject, list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active flags.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls every method of that name with no parameters on this object's components
    /// (how animation events and scene wiring reach code by name).</summary>
    public void SendMessage(string method) => Messaging.Send(this, method);

    public static GameObject Find(string name) => Runtime.Current.FindByName(name);
    public static GameObject FindWithTag(string tag) => Runtime.Current.FindByTag(tag);
}
