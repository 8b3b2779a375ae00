using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
    /// <summary>Counts the differences found, shows how many remain as "x" and the number, and shows the
    /// celebration once all are found. The marks raise <see cref="curDifferences"/> themselves.</summary>
    public class Controller : Component
    {
        public int numDifferences;
        public int curDifferences;
        public Prefab overlay;
        public bool win;
        public TextMesh text;
        /// <summary>The two pictures' roots, which step back on a win to make room for the celebration's buttons.</summary>
        public Transform[] pictures = Array.Empty<Transform>();

        public int Remaining => numDifferences - curDifferences;

        /// <summary>The pair's differences as the rules see them: how many are found (the marks know which).</summary>
        public DifferencesRules.Spots Spots => DifferencesRules.Spots.Counted(numDifferences, curDifferences);

        protected override void Update()
        {
            ShowRemaining();
            if (!win && DifferencesRules.Instance.Won(Spots))
            {
                win = true;
                if (overlay != null) Instantiate(overlay);
                if (pictures.Length > 0) gameObject.AddComponent<MakeRoomForButtons>(m => m.pictures = pictures);
            }
        }

        // Finds arrive with the pointer, after the step above: the counter catches up before the frame
        // is drawn, so that it never shows a number the rings already contradict.
        protected override void LateUpdate() => ShowRemaining();

        void ShowRemaining()
        {
            if (text != null) text.text = "x" + Remaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
