namespace Assembly
{
    /// <summary>On the assembly's win scene: shows the celebration when the scene's animation asks for it.</summary>
    public class Victory : Component
    {
        public Prefab overlay;

        /// <summary>Called by an animation event of the win scene.</summary>
        public void SpawnOverlay()
        {
            if (overlay != null) Instantiate(overlay);
        }
    }
}
