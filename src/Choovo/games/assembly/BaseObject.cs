namespace Assembly
{
    /// <summary>One part of the object (or one jigsaw piece): shown in place, flies to its tray slot,
    /// is dragged back by the child and snaps onto its target when its layer is open.</summary>
    public class BaseObject : Component
    {
        public float snapDistance = 1.5f;
        public GameObject spawn;
        public GameObject alternateTarget;
        public Vector3 inventoryPos;
        public GameObject enableOnSnap;
        public int sortingOrder;
        public List<Vector3> startPos;
        public Inventory inventory;
        public bool snapped;
        public bool intro = true;
        public Quaternion baseRotation;
        public float timer;
        public bool lerping = true;
        public float lerpTimer;
        public bool starting = true;
        public Vector3 lerpStart;
        public int componentLayer;
        public bool placeAnytime;
        public bool placeAnywhere;
        public float startTime = 2f;
        public Vector3 targetScale;
        public bool dragging;

        /// <summary>Drawing order while waiting in the tray (and during the flight there).</summary>
        public const int TrayOrder = 3;
        /// <summary>Drawing order while held: above everything else of the game.</summary>
        public const int HeldOrder = 8;

        SpriteRenderer sprite;
        Collider2D box;
        // The engine runs Update before pointer messages, so the press that ends the opening display
        // arrives after the display has already ended; remembering the frame lets the handlers ignore it.
        int displayEndedFrame = -1;
        // Drags and releases only count for a press this part accepted: a press ignored during the display
        // and held through the flight must neither pick the part up nor resize it mid-flight.
        bool held;

        bool Ignoring => starting || Time.frameCount == displayEndedFrame;

        /// <summary>True when the child can pick this part up now: in its slot, not yet placed.</summary>
        public bool Waiting => !starting && !intro && !snapped;

        /// <summary>True when this part would snap if released on a target now (its layer is open or it is free).</summary>
        public bool LayerOpen => inventory != null && (componentLayer == inventory.currentLayer + 1 || placeAnytime);

        protected override void Awake()
        {
            sprite = GetComponent<SpriteRenderer>();
            box = GetComponent<Collider2D>();
            startPos = new List<Vector3>();
            sortingOrder = sprite != null ? sprite.sortingOrder : 0;
            if (spawn != null) inventoryPos = spawn.transform.position;
            startPos.Add(transform.position);
            baseRotation = transform.rotation;
            inventory = GameObject.FindWithTag("Position Indicator")?.GetComponent<Inventory>();
            targetScale = spawn != null ? spawn.transform.localScale : Vector3.One;
        }

        protected override void Start()
        {
            lerpStart = transform.position;
            var twin = Twin;
            if (twin != null && twin.startPos.Count > 0) startPos.Add(twin.startPos[0]);
        }

        BaseObject Twin => alternateTarget != null ? alternateTarget.GetComponent<BaseObject>() : null;

        Vector3 SlotPosition => spawn != null ? spawn.transform.position : inventoryPos;

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (starting)
            {
                timer += dt;
                if (timer >= startTime || Input.GetMouseButtonDown(0))
                {
                    if (sprite != null) sprite.sortingOrder = TrayOrder;
                    starting = false;
                    timer = 0;
                    displayEndedFrame = Time.frameCount;
                }
                return;
            }

            if (intro)
            {
                if (box != null) box.enabled = false;
                lerpTimer += dt;
                float s = Mathf.SmoothStep(0f, 1f, lerpTimer);
                transform.position = Vector3.Lerp(lerpStart, SlotPosition, s);
                transform.localScale = Vector3.Lerp(Vector3.One, targetScale, s);
                if (lerpTimer >= 1f)
                {
                    lerpTimer = 0;
                    intro = false;
                }
                return;
            }

            if (dragging) return;

            for (int i = 0; i < startPos.Count; i++)
            {
                if (!CanSnapAt(i)) continue;
                if (placeAnywhere)
                {
                    var twin = alternateTarget;
                    if (twin != null && Vector3.Distance(transform.position, twin.transform.position) < snapDistance) continue;
                }
                Snap(i);
            }

            if (!snapped)
            {
                var slot = SlotPosition;
                transform.position = Vector3.Lerp(transform.position, slot, 0.1f);
                if (box != null) box.enabled = true;
                lerping = Vector3.Distance(transform.position, slot) >= 0.1f;
            }
        }

        /// <summary>The four conditions shared by the snap test and the wiggle hint.</summary>
        bool CanSnapAt(int i) =>
            Vector3.Distance(transform.position, startPos[i]) <= snapDistance
            && !lerping
            && LayerOpen
            && !snapped;

        /// <summary>Places the part at target <paramref name="i"/> for good.</summary>
        public void Snap(int i)
        {
            if (sprite != null) sprite.sortingOrder = sortingOrder;
            transform.position = startPos[i];
            inventory?.UpdateLayer(placeAnytime);
            snapped = true;
            transform.rotation = baseRotation;
            if (box != null) box.enabled = false;
            transform.localScale = Vector3.One;
            if (enableOnSnap != null) enableOnSnap.SetActive(true);
        }

        protected override void OnMouseDown()
        {
            if (Ignoring) return;
            held = true;
            if (!snapped) transform.localScale = Vector3.One;
            if (sprite != null) sprite.sortingOrder = HeldOrder;
        }

        protected override void OnMouseDrag()
        {
            if (!held) return;
            dragging = true;
            lerping = false;
            for (int i = 0; i < startPos.Count; i++)
                if (CanSnapAt(i)) timer += 10f * Time.deltaTime;
            transform.rotation = Mathf.Euler(0, 0, MathF.Sin(3f * timer));

            MouseInput.FollowFinger(transform);
        }

        protected override void OnMouseUp()
        {
            if (!held) return;
            held = false;
            dragging = false;
            if (sprite != null) sprite.sortingOrder = TrayOrder;
            if (!snapped) transform.localScale = targetScale;
        }
    }
}
