using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
    /// <summary>Stretches a one-unit backdrop over the whole view, whatever the window's shape.</summary>
    public class FillView : Component, Choovo.Shell.IScreenLayout
    {
        public void OnScreenLayout(Camera camera)
        {
            float h = 2f * camera.orthographicSize + 0.2f;
            float w = h * camera.aspect + 0.2f;
            var p = camera.transform.position;
            transform.position = new Vector3(p.X, p.Y, transform.position.Z);
            transform.localScale = new Vector3(w, h, 1);
        }
    }
}
