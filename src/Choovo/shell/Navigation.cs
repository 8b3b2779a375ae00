namespace Choovo.Shell
{
    /// <summary>Scene names with the keywords the navigation controls understand.</summary>
    public static class SceneTargets
    {
        /// <summary>"last" (any case) means the scene shown when the latest load was requested. Before the
        /// first request (a game opened first from the command line) it means the train, so that the back
        /// arrow always leads somewhere; on the train itself it means nowhere (null).</summary>
        public static string Resolve(string scene)
        {
            if (scene == null || scene.ToLowerInvariant() != "last") return scene;
            if (TransitionFade.lastScene != null) return TransitionFade.lastScene;
            return SceneManager.GetActiveScene().name == SceneCatalog.Menu ? null : SceneCatalog.Menu;
        }
    }

    /// <summary>A button that acts only after being held for <see cref="HoldSeconds"/>, showing a hint while
    /// held; releasing early cancels. Things meant for grown-ups sit behind it.</summary>
    public abstract class HoldToActivate : Component
    {
        public const float HoldSeconds = 3f;
        public float timer;
        public bool isMouseDown;

        public void MouseDown()
        {
            ShowHint(true);
            timer = 0;
            isMouseDown = true;
        }

        public void MouseUp()
        {
            ShowHint(false);
            timer = 0;
            isMouseDown = false;
        }

        protected override void Update()
        {
            if (!isMouseDown) return;
            timer += Time.deltaTime;
            HeldFrame();
            if (timer >= HoldSeconds)
            {
                ShowHint(false);
                timer = 0;
                isMouseDown = false;
                Click();
            }
        }

        protected abstract void ShowHint(bool show);
        protected virtual void HeldFrame() { }
        public abstract void Click();
    }
}

namespace Choovo
{
    using Choovo.Shell;

    /// <summary>Hold for 3 seconds to change scene (a grown-up's way out).</summary>
    public class ChangeSceneButton : HoldToActivate
    {
        public string scene;
        public Text text;

        protected override void ShowHint(bool show) { if (text != null) text.enabled = show; }

        public override void Click()
        {
            var target = SceneTargets.Resolve(scene);
            if (target != null) TransitionFade.FadeAndLoadScene(target);
        }
    }

    /// <summary>A quit button: in the kiosk's staff panel it ends the app (after the code); elsewhere it
    /// shows the leave sign, whose tick ends it.</summary>
    public class Quit : Component
    {
        public void Click() => WayOut.QuitAsked();
    }

    /// <summary>Pins its object to the right screen edge.</summary>
    public class Panel : Component
    {
        protected override void Start()
        {
            var cam = Camera.main;
            if (cam == null) return;
            float x = cam.ScreenToWorldPoint(new Vector3(Screen.width, 0, 0)).X;
            var p = transform.position;
            transform.position = new Vector3(x, p.Y, p.Z);
        }
    }
}

namespace General
{
    using Choovo.Shell;

    /// <summary>A game's back button. In a kiosk the back (escape) key presses it too; elsewhere that key
    /// shows the leave sign instead (one key, one meaning).</summary>
    public class DefaultGUI : Component
    {
        public bool loadScene = true;
        public string scene = "last";

        public void BackButtonClick()
        {
            if (!loadScene) return;
            var target = SceneTargets.Resolve(scene);
            if (target != null) TransitionFade.FadeAndLoadScene(target);
        }

        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape) && Choovo.Kiosk.KioskSetup.IsOn) BackButtonClick();
        }
    }

    /// <summary>A round world-space button (the celebration's and the games' own): its sprite darkens while
    /// pressed and turns white again when the pointer leaves or lets go; a release over it acts.</summary>
    public abstract class PressTintButton : Component
    {
        static readonly Color Pressed = new(0.75f, 0.75f, 0.75f, 1f);

        SpriteRenderer Sprite => GetComponent<SpriteRenderer>();

        protected override void OnMouseDown() { if (Sprite != null) Sprite.color = Pressed; }
        protected override void OnMouseExit() { if (Sprite != null) Sprite.color = Color.white; }
        protected override void OnMouseUp() { if (Sprite != null) Sprite.color = Color.white; }
        protected override void OnMouseUpAsButton() => Act();

        protected abstract void Act();
    }

    /// <summary>A button of the celebration overlay: "current" plays the scene again, a name loads that scene.</summary>
    public class OverlayButton : PressTintButton
    {
        public string scene;

        protected override void Act()
        {
            if (scene != null && scene.ToLowerInvariant() == "current")
                TransitionFade.FadeAndLoadScene(SceneManager.GetActiveScene().name);
            else
                TransitionFade.FadeAndLoadScene(scene);
        }
    }
}
