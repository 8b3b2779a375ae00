namespace Drawing
{
    /// <summary>Shrinks an interface panel (about its centre) when its parent is narrower than the panel
    /// and its margins, so that no card of it lies off the screen or under the tray on a 5:4 or portrait window.</summary>
    public class FitWidth : Component, Choovo.Shell.IScreenLayout
    {
        public float margin = 20f;

        public void OnScreenLayout(Camera camera)
        {
            var rt = GetComponent<RectTransform>();
            var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
            if (rt == null || parent == null || rt.sizeDelta.X <= 0) return;
            float room = parent.LocalRect.width - 2f * margin;
            float s = Math.Clamp(room / rt.sizeDelta.X, 0.3f, 1f);
            transform.localScale = new Vector3(s, s, 1);
        }
    }
}
