using Choovo.Games.Assembly;
using Choovo.Shell;

namespace Assembly
{
    /// <summary>The kind of game scene, which decides what a win does.</summary>
    public enum GameType { Assembly = 0, Jigsaw = 1 }

    /// <summary>The scene's tray: groups the parts into layers by drawing order, opens the layers one
    /// after another as their parts are placed, plays the placement sound and ends the game once.</summary>
    public class Inventory : Component
    {
        public GameType game;
        public string winScene;
        public Prefab overlay;
        public GameObject[] pieces = Array.Empty<GameObject>();
        public List<int> layers = new();
        public int maxLayer;
        public int leftInLayer;
        public Animator mechanic;
        public int placeAnytimeObjects;
        public bool won;
        public Dictionary<int, int> piecesPerLayer = new();
        public int currentLayer;

        AudioSource placementSound;

        protected override void Awake() => placementSound = GetComponent<AudioSource>();

        protected override void Start()
        {
            currentLayer = 0;
            layers.Clear();
            piecesPerLayer.Clear();
            placeAnytimeObjects = 0;
            var firstSeen = new List<int>();
            foreach (var go in pieces)
            {
                var part = go?.GetComponent<BaseObject>();
                if (part == null) continue;
                if (part.placeAnytime) { placeAnytimeObjects++; continue; }
                int order = Order(go);
                if (piecesPerLayer.TryGetValue(order, out var n)) piecesPerLayer[order] = n + 1;
                else { piecesPerLayer[order] = 1; firstSeen.Add(order); }
            }
            for (int k = 0; k < firstSeen.Count; k++)
            {
                int order = firstSeen[k];
                layers.Add(piecesPerLayer[order]);
                foreach (var go in pieces)
                {
                    var part = go?.GetComponent<BaseObject>();
                    if (part != null && Order(go) == order) part.componentLayer = k + 1;
                }
            }
            leftInLayer = layers.Count > 0 ? layers[0] : 0;
            maxLayer = layers.Count - 1;
        }

        /// <summary>The parts as the rules see them: each one's twin, layer and place.</summary>
        public PlacementRules.Table Table
        {
            get
            {
                var parts = new AssemblyRules.Part[pieces.Length];
                for (int i = 0; i < parts.Length; i++)
                {
                    var part = EngineObject.Exists(pieces[i]) ? pieces[i].GetComponent<BaseObject>() : null;
                    if (part == null) { parts[i] = new(-1, 0, i); continue; }
                    int twin = part.alternateTarget != null ? Array.IndexOf(pieces, part.alternateTarget) : -1;
                    int at = !part.snapped ? -1 : twin >= 0 && part.startPos.Count > 1 && Vector3.Distance(part.transform.position, part.startPos[1]) < 0.01f ? twin : i;
                    parts[i] = new(twin, part.placeAnytime ? 0 : part.componentLayer, at);
                }
                return AssemblyRules.Of(parts);
            }
        }

        static int Order(GameObject go) => go.GetComponent<SpriteRenderer>()?.sortingOrder ?? 0;

        /// <summary>Reports one placement; <paramref name="pAnytime"/> is the placed part's free flag.</summary>
        public void UpdateLayer(bool pAnytime)
        {
            placementSound?.Play();
            if (pAnytime || leftInLayer <= 0) placeAnytimeObjects--;
            else leftInLayer--;
            if (EngineObject.Exists(mechanic)) mechanic.SetTrigger("Correct");

            if (currentLayer == maxLayer && leftInLayer == 0 && placeAnytimeObjects == 0) Win();
            if (currentLayer < maxLayer && leftInLayer == 0)
            {
                currentLayer++;
                leftInLayer = layers[currentLayer];
            }
        }

        /// <summary>Ends the game, once: the celebration in place for a jigsaw, the win scene at once for an assembly.</summary>
        public void Win()
        {
            if (won) return;
            won = true;
            switch (game)
            {
                case GameType.Jigsaw:
                    if (overlay != null) Instantiate(overlay);
                    break;
                case GameType.Assembly:
                    if (!string.IsNullOrEmpty(winScene)) SceneManager.LoadScene(winScene);
                    break;
            }
        }
    }
}
