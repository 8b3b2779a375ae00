using Choovo.Games.Recycling;
using Choovo.Shell;

namespace Recycling
{
    /// <summary>The sorting game's bookkeeping, on the main camera: which pieces are still lying about,
    /// and the end of the game (the panel goes, the celebration comes) once the last one is sorted.</summary>
    public class Controller : Component
    {
        public int trashCount;
        public List<GameObject> trashObjects = new();
        public Prefab overlay;

        /// <summary>True once the last piece went into its bin.</summary>
        public bool Won { get; private set; }

        protected override void Start()
        {
            trashObjects = Runtime.Current.Objects.Where(o => o.tag == "Trash" && o.activeInHierarchy && o.IsAlive).ToList();
            trashCount = trashObjects.Count;
        }

        /// <summary>The pieces still lying out as the rules see them, each with its bin.</summary>
        public PlacementRules.Table Table => RecyclingRules.Of(Bins(out _));

        /// <summary>The bin of each piece still lying out, as a number, and the bins in the order of their numbers.</summary>
        public int[] Bins(out List<GameObject> bins)
        {
            bins = new List<GameObject>();
            var of = new int[trashObjects.Count];
            for (int i = 0; i < of.Length; i++)
            {
                var bin = EngineObject.Exists(trashObjects[i]) ? trashObjects[i].GetComponent<Trash>()?.TrashType : null;
                int n = bin == null ? -1 : bins.IndexOf(bin);
                if (bin != null && n < 0) { n = bins.Count; bins.Add(bin); }
                of[i] = n;
            }
            return of;
        }

        public void DeleteTrash(GameObject g)
        {
            if (g == null) return;
            trashObjects.Remove(g);
            Destroy(g);
        }

        public void UpdateTrashList()
        {
            trashCount = trashObjects.Count;
            // A second call after the end (nothing is left to sort) must not bring a second celebration.
            if (!RecyclingRules.Instance.Won(Table) || Won) return;
            Won = true;
            var panel = GameObject.Find("Panel");
            if (panel != null) Destroy(panel);
            if (overlay != null) Instantiate(overlay);
        }
    }
}
