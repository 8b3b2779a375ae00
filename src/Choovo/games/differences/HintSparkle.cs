using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
    /// <summary>Removes a hint's sparkles once they have twinkled out.</summary>
    public class HintSparkle : Component
    {
        public float lifetime = 2f;
        protected override void Start() => Destroy(gameObject, lifetime);
    }
}
