using Choovo.Content;
using Choovo.Shell;

namespace Drawing
{
    /// <summary>The focus's view of the drawing. With the keys the page is one target, a crayon cursor the
    /// arrows move (faster the longer they are held), Space or Enter held presses there, so that a stroke is
    /// the finger's own stroke; Tab (a shoulder button) steps through the tray's tools and back to the page.
    /// The slider is carried over five stops. With the switch, the scan runs over the tools and a coarse grid
    /// of spots on the page, where a press lays a dab, a stamp or a fill; free strokes need the keys or a finger.</summary>
    public class FocusPage : Component, IFocusSource
    {
        public Canvas canvas;
        public Choovo.Games.Drawing.Toolbox toolbox;
        /// <summary>The grid of the switch's spots on the page.</summary>
        public int columns = 5, rows = 4;
        /// <summary>The cursor's speed in pixels a second, at first and once held for <see cref="RampSeconds"/>
        /// (screens are measured by their shorter side, 720 pixels).</summary>
        public float slowSpeed = 220f, fastSpeed = 900f;
        public const float RampSeconds = 1.2f;
        /// <summary>How far one tap of an arrow moves the cursor, in pixels of a 720-pixel screen.</summary>
        public const float TapStep = 24f;
        public const string PageName = "page";

        Vector2 cursor;
        bool placed;
        float heldFor;
        bool drawing;
        bool backToPage;
        GameObject cursorCanvas;
        RectTransform pencil;
        Engine.Canvas cursorUi;

        /// <summary>The crayon cursor, in screen pixels (bottom-left origin).</summary>
        public Vector2 Cursor => cursor;

        protected override void Start()
        {
            cursorCanvas = new GameObject("CrayonCursor");
            var c = cursorCanvas.AddComponent<Engine.Canvas>();
            c.sortingOrder = FocusRing.SortingOrder - 1;
            cursorCanvas.AddComponent<RectTransform>().Stretch();
            var go = new GameObject("Crayon");
            Chrome.Rect(go, cursorCanvas.transform, Vector2.Zero, Vector2.Zero, new Vector2(64, 64));
            go.AddComponent<Image>(i => { i.raycastTarget = false; i.sprite = Art.Picture("pencil"); });
            pencil = go.GetComponent<RectTransform>();
            // The picture's point is its bottom-left corner: there the crayon touches the page.
            pencil.pivot = new Vector2(0.06f, 0.06f);
            cursorUi = c;
            cursorCanvas.SetActive(false);
        }

        bool ChooserOpen => toolbox?.pagePanel != null && toolbox.pagePanel.selected;
        bool Celebrating => toolbox?.celebration != null && toolbox.celebration.IsAlive;

        /// <summary>Where the page shows: the screen left of the tray (or above it).</summary>
        Rect PageArea()
        {
            var tray = GameObject.Find("Tray")?.GetComponent<RectTransform>()?.ScreenRect;
            float w = Screen.width, h = Screen.height;
            if (tray is { } t)
            {
                if (t.width < w * 0.6f) w = MathF.Min(w, t.x);
                else h = MathF.Min(h, h - (t.yMax));
            }
            return new Rect(0, 0, MathF.Max(1, w), MathF.Max(1, h));
        }

        public void Gather(FocusTargets targets)
        {
            var scrim = GameObject.Find("PageScrim");
            if (scrim != null) targets.Skip(scrim, "a tap beside the chooser closes it; without a pointer a card is chosen, the drawing on the canvas among them");
            if (toolbox?.slider != null && targets.Find(toolbox.slider.gameObject) is { } brushSize) brushSize.Carry = true;
            if (canvas == null) return;
            bool open = !ChooserOpen && !Celebrating && canvas.enabled;
            if (!open) { ShowCursor(false); return; }
            var page = PageArea();
            if (FocusSettings.Scanning)
            {
                ShowCursor(false);
                targets.Skipped[canvas.gameObject] = "free strokes need the keys or a finger: the scan lays dabs, stamps and fills on a grid of spots";
                for (int r = 0; r < rows; r++)
                    for (int col = 0; col < columns; col++)
                    {
                        var p = new Vector2(page.x + (col + 0.5f) * page.width / columns, page.yMax - (r + 0.5f) * page.height / rows);
                        float s = MathF.Min(page.width / columns, page.height / rows) * 0.7f;
                        if (targets.UiAt(p) != null) continue;
                        targets.AddScreenPlace($"spot {r + 1}-{col + 1}", p, new Rect(p.X - s / 2, p.Y - s / 2, s, s));
                    }
                Group(targets, page);
                return;
            }
            if (!placed) { cursor = page.center; placed = true; }
            cursor = Clamp(cursor);
            float size = 72f * Math.Min(Screen.width, Screen.height) / 720f;
            targets.Items.Add(new FocusTarget { Object = canvas.gameObject, Name = PageName, Point = cursor, Area = new Rect(cursor.X - size / 2, cursor.Y - size / 2, size, size), Follow = true });
            var f = Focus.Current;
            ShowCursor(f != null && f.Visible && f.Target?.Object == canvas.gameObject);
        }

        static Vector2 Clamp(Vector2 p) => new(Math.Clamp(p.X, 2f, Screen.width - 2f), Math.Clamp(p.Y, 2f, Screen.height - 2f));

        void ShowCursor(bool show)
        {
            if (cursorCanvas == null) return;
            if (cursorCanvas.activeSelf != show) cursorCanvas.SetActive(show);
            if (!show || pencil == null) return;
            float k = cursorUi.scaleFactor;
            pencil.anchoredPosition = cursor / k;
        }

        /// <summary>The tray's tools in reading order: what lies on the tray, and the stamps while they show.</summary>
        static List<FocusTarget> Tools(FocusTargets all)
        {
            var tray = GameObject.Find("Tray")?.GetComponent<RectTransform>()?.ScreenRect;
            var stamps = GameObject.Find("StampPanel")?.GetComponent<RectTransform>()?.ScreenRect;
            return all.Items.Where(t => t.Object != null && t.Name != PageName && ((tray?.Contains(t.Point) ?? false) || (stamps?.Contains(t.Point) ?? false))).ToList();
        }

        public bool TakeKeys(Focus focus, FocusTarget current)
        {
            if (FocusSettings.Scanning) return !ChooserOpen && !Celebrating && SwitchKeys(focus, current);
            var keys = focus.keys;
            bool tab = keys.Tab || Input.GetButtonDown(GamepadButton.RightShoulder) || Input.GetButtonDown(GamepadButton.LeftShoulder);
            bool onPage = current?.Object != null && canvas != null && current.Object == canvas.gameObject;
            var all = focus.Targets;
            if (backToPage)
            {
                backToPage = false;
                // A tool chosen: to the page to use it (with the switch, to its first spot).
                var to = FocusSettings.Scanning ? all.Items.FirstOrDefault(IsSpot) : all.Find(PageName);
                if (to != null && to != current) { focus.Select(to); return true; }
            }
            if (tab)
            {
                var tools = Tools(all);
                if (tools.Count == 0) return false;
                bool back = Input.GetButtonDown(GamepadButton.LeftShoulder);
                int i = onPage ? -1 : tools.IndexOf(current);
                int next = back ? (i < 0 ? tools.Count - 1 : i - 1) : i + 1;
                if (next >= 0 && next < tools.Count) focus.Select(tools[next]);
                else if (all.Find(PageName) is { } p) focus.Select(p);
                else focus.Select(tools[0]);
                EndStroke(focus);
                return true;
            }
            if (!onPage)
            {
                if ((keys.ActDown || keys.SwitchDown) && current?.Object != null && (current.Name.StartsWith("Crayon ") || current.Name is "BrushTool" or "BucketTool" or "EraserTool" || current.Name.StartsWith("Stamp ")))
                    backToPage = true;
                return false;
            }

            // The crayon cursor.
            float dt = Time.unscaledDeltaTime;
            var dir = new Vector2(
                (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) || Input.GetButton(GamepadButton.DPadRight) ? 1 : 0) - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) || Input.GetButton(GamepadButton.DPadLeft) ? 1 : 0),
                (Input.GetKey(KeyCode.UpArrow) || Input.GetKey(KeyCode.W) || Input.GetButton(GamepadButton.DPadUp) ? 1 : 0) - (Input.GetKey(KeyCode.DownArrow) || Input.GetKey(KeyCode.S) || Input.GetButton(GamepadButton.DPadDown) ? 1 : 0));
            var stick = Input.leftStick;
            if (stick.Length() > 0.25f) dir += stick;
            float scale = Math.Min(Screen.width, Screen.height) / 720f;
            // An arrow pressed and let go within a frame is one small step.
            if (dir == Vector2.Zero && (keys.Dx != 0 || keys.Dy != 0)) cursor = Clamp(cursor + new Vector2(keys.Dx, keys.Dy) * TapStep * scale);
            if (dir != Vector2.Zero)
            {
                heldFor += dt;
                float speed = Mathf.Lerp(slowSpeed, fastSpeed, Mathf.SmoothStep(0f, 1f, heldFor / RampSeconds)) * scale;
                if (dir.Length() > 1f && MathF.Abs(dir.X) <= 1f && MathF.Abs(dir.Y) <= 1f) dir = Vector2.Normalize(dir);
                cursor = Clamp(cursor + dir * speed * dt);
                FramePacing.KeepFullRate();
            }
            else heldFor = 0f;

            bool held = keys.ActHeld || keys.ActDown;
            if (keys.ActDown && !drawing) { focus.pointer.Press(cursor); drawing = true; }
            else if (drawing && held) focus.pointer.Retarget(cursor);
            if (drawing && !held) EndStroke(focus);
            ShowCursor(true);
            return true;
        }

        static bool IsSpot(FocusTarget t) => t.Object == null && t.Name.StartsWith("spot ");
        static bool IsColour(FocusTarget t) => t.Object != null && (t.Name.StartsWith("Crayon ") || t.Name.StartsWith("Stamp "));

        // ---- the switch's groups ------------------------------------------------------------------

        /// <summary>The groups the switch's scan offers first: a press on one scans within it.</summary>
        public const string PageGroup = "the page", ColourGroup = "the crayons", ToolGroup = "the tools";
        /// <summary>The group being scanned; null while the scan offers the groups.</summary>
        public string group;
        string pendingSelect;

        /// <summary>With the switch, what stands on the page and the tray is offered in three groups (the page's
        /// spots, the crayons or stamps, the tools) beside the other buttons; inside a group, its things alone.</summary>
        void Group(FocusTargets targets, Rect page)
        {
            var spots = targets.Items.Where(IsSpot).ToList();
            var tools = Tools(targets);
            var colours = tools.Where(IsColour).ToList();
            var rest = tools.Where(t => !IsColour(t)).ToList();
            var groups = new (string name, List<FocusTarget> items)[] { (PageGroup, spots), (ColourGroup, colours), (ToolGroup, rest) };
            if (group != null && groups.First(g => g.name == group).items.Count == 0) group = null;
            if (group != null)
            {
                var keep = groups.First(g => g.name == group).items;
                foreach (var t in targets.Items.ToArray())
                    if (!keep.Contains(t)) { targets.Items.Remove(t); if (t.Object != null) targets.Skipped[t.Object] = "outside the group the switch scans now"; }
                return;
            }
            foreach (var (name, items) in groups)
            {
                if (items.Count == 0) continue;
                foreach (var t in items) { targets.Items.Remove(t); if (t.Object != null) targets.Skipped[t.Object] = $"in {name}, which the switch opens first"; }
                var area = name == PageGroup ? page : Union(items.Select(i => i.Area));
                targets.AddScreenPlace(name, area.center, area);
            }
        }

        static Rect Union(IEnumerable<Rect> rects)
        {
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var r in rects) { x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin); x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax); }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }

        static bool IsGroup(FocusTarget t) => t?.Object == null && t?.Name is PageGroup or ColourGroup or ToolGroup;

        /// <summary>The switch pressed: on a group, the scan goes into it; on a tool, to where it is used next.</summary>
        bool SwitchKeys(Focus focus, FocusTarget current)
        {
            var all = focus.Targets;
            if (pendingSelect != null)
            {
                var to = all.Find(pendingSelect) ?? all.Items.FirstOrDefault();
                pendingSelect = null;
                if (to != null && to != current) { focus.Select(to); return true; }
            }
            if (!(focus.keys.SwitchDown || focus.keys.ActDown) || current == null) return false;
            if (IsGroup(current))
            {
                group = current.Name;
                pendingSelect = ""; // the group's first thing, once it is gathered
                return true;
            }
            if (IsSpot(current)) return false; // a dab, a stamp or a fill; the scan stays on the page
            if (current.Object == null) return false;
            string name = current.Name;
            // A paint chosen goes to the page; the stamps open among the colours; anything else back to the groups.
            group = IsColour(current) || name is "BrushTool" or "BucketTool" or "EraserTool" ? PageGroup
                : name == "StampTool" ? ColourGroup
                : null;
            pendingSelect = group != null ? "" : name == "BrushSize" ? null : (group ?? ToolGroup);
            if (name == "BrushSize") group = ToolGroup;
            return false;
        }


        /// <summary>Inside a group the scan makes one round of it and then offers the groups again, on the group it left.</summary>
        public bool Steer(FocusTarget current, int dx, int dy)
        {
            var focus = Focus.Current;
            if (!FocusSettings.Scanning || focus == null || group == null || dx <= 0 || current == null) return false;
            var items = focus.Targets.Items;
            if (items.Count == 0 || items.IndexOf(current) < items.Count - 1) return false;
            pendingSelect = group;
            group = null;
            return true;
        }

        void EndStroke(Focus focus)
        {
            if (!drawing) return;
            drawing = false;
            focus.pointer.Release();
        }

        /// <summary>The slider is carried over five stops from thin to thick.</summary>
        public void Places(FocusTarget piece, FocusTargets places)
        {
            var slider = piece.Object?.GetComponent<Slider>();
            if (slider == null) return;
            var r = slider.GetComponent<RectTransform>().ScreenRect;
            float inset = r.width * 20f / 124f;
            for (int i = 0; i < 5; i++)
            {
                var p = new Vector2(r.x + inset + (r.width - 2 * inset) * i / 4f, r.center.Y);
                places.AddScreenPlace($"size {i + 1}", p, new Rect(p.X - r.height / 2, p.Y - r.height / 2, r.height, r.height));
            }
        }
    }
}
