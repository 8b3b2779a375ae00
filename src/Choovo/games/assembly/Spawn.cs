namespace Assembly
{
    /// <summary>Marks one waiting slot of the tray; its marker picture only shows while a scene is laid out.</summary>
    public class Spawn : Component
    {
        protected override void Start()
        {
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
        }
    }
}
