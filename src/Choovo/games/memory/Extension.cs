using Choovo.Games.Memory;

namespace Memory
{
    /// <summary>The shuffle of the deal.</summary>
    public static class Extension
    {
        static System.Random seeds;

        public static void ResetStatics() => seeds = null;

        /// <summary>Fisher–Yates, in place, with a generator of its own made for this shuffle.</summary>
        /// <remarks>The seeds of these generators come from one sequence started from the engine's generator at
        /// the first deal of the process. The host seeds that from the clock, so every run deals differently;
        /// with --seed a run deals the same cards again, whatever else drew random numbers in between.</remarks>
        public static void Shuffle<T>(this IList<T> list)
        {
            seeds ??= new System.Random(Random.Range(int.MinValue, int.MaxValue));
            Shuffle(list, new System.Random(seeds.Next()));
        }

        public static void Shuffle<T>(this IList<T> list, System.Random rng)
        {
            int n = list.Count;
            while (n > 1)
            {
                int k = rng.Next(n);
                n--;
                (list[k], list[n]) = (list[n], list[k]);
            }
        }
    }
}
