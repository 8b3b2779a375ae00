using Choovo.Games.Tangram;
using Choovo.Shell;

namespace Tangram
{
    /// <summary>A whoosh as the pieces leave the figure for the tray, so the child looks up.</summary>
    public class FlightSound : Component
    {
        public Controller controller;
        public AudioClip clip;
        bool played;

        protected override void Update()
        {
            if (played || controller == null || controller.waiting) return;
            played = true;
            if (clip != null) SFXPlayer.PlayClipAt(clip, transform.position, 0.7f);
        }
    }
}
