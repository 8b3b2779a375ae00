using Choovo.Shell;

namespace MainMenu
{
    /// <summary>The focus's view of the train: of the carriages only the one in view is a target; left and
    /// right glide the train to the next carriage (and round from the last to the first, as the scan does),
    /// and acting on it opens it as a tap does.</summary>
    public class MenuFocus : Component, IFocusSource
    {
        public Train train;

        public GameObject Initial => train?.CarriageInView;

        public void Gather(FocusTargets targets)
        {
            if (train == null) return;
            var shown = train.CarriageInView;
            foreach (var f in train.frames)
                if (f != null && f != shown && targets.Find(f) != null) targets.Skip(f, "another carriage: left and right glide the train to it");
        }

        public bool Steer(FocusTarget current, int dx, int dy)
        {
            if (train == null || dx == 0 || current.Object == null || current.Object != train.CarriageInView) return false;
            var frames = train.frames.Where(f => f != null && f.IsAlive).ToList();
            int i = frames.IndexOf(current.Object);
            if (i < 0) return false;
            int next = i + dx;
            if (next >= 0 && next < frames.Count) { train.GlideTo(frames[next]); return true; }
            // Past an end the focus goes on to the buttons while the train rolls round to the other end.
            train.GlideTo(frames[next < 0 ? frames.Count - 1 : 0]);
            return false;
        }
    }
}
