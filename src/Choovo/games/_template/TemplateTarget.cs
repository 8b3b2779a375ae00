namespace Choovo.Games.Template;

/// <summary>One thing to tap: a press tells the controller, and a thing the game took rings and swells a little.</summary>
public class TemplateTarget : Component
{
    public int index;
    public GameObject control;
    public AudioClip sound;
    TemplateController controller;
    Vector3 size;
    float pop = 1f;

    protected override void Awake()
    {
        controller = control?.GetComponent<TemplateController>();
        size = transform.localScale;
    }

    protected override void OnMouseDown()
    {
        if (controller == null || !controller.Tap(index)) return;
        pop = 0f;
        if (sound != null) SFXPlayer.PlayClipAt(sound, transform.position, 1f);
    }

    protected override void Update()
    {
        if (pop >= 1f) return;
        pop = MathF.Min(1f, pop + Time.deltaTime * 3f);
        transform.localScale = size * (1f + 0.25f * MathF.Sin(pop * MathF.PI));
    }
}
