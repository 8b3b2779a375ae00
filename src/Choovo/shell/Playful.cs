namespace Choovo.Shell;

/// <summary>Scenery that looks touchable answers a touch playfully and does nothing else: it wiggles (or, with
/// an animator, plays <see cref="trigger"/>) and makes a soft sound. A press during a wiggle starts no other.</summary>
public class Playful : Component
{
    public float seconds = 0.6f, degrees = 12f, volume = 0.35f;
    public AudioClip sound;
    /// <summary>Fired on the object's animator in place of the wiggle (its own animation moves it).</summary>
    public string trigger;
    float t = -1f;
    Quaternion rest;

    /// <summary>Touches answered so far.</summary>
    public int Answers { get; private set; }

    /// <summary>Gives <paramref name="go"/> a round touch area over its picture (if it has none) and the answer.</summary>
    public static Playful Add(GameObject go, float radius = 0.45f, string trigger = null)
    {
        if (go.GetComponent<Collider2D>() == null) go.AddComponent<CircleCollider2D>().radius = radius;
        return go.AddComponent<Playful>(p => p.trigger = trigger);
    }

    protected override void OnMouseDown()
    {
        if (t >= 0f) return;
        Answers++;
        SFXPlayer.PlayClipAt(sound ?? Choovo.Content.Sounds.Pop, transform.position, volume);
        if (!string.IsNullOrEmpty(trigger) && GetComponent<Animator>() is { } a) { a.SetTrigger(trigger); t = seconds; return; }
        rest = transform.rotation;
        t = 0f;
    }

    protected override void Update()
    {
        if (t < 0f) return;
        t += Time.deltaTime;
        bool own = string.IsNullOrEmpty(trigger) || GetComponent<Animator>() == null;
        if (t >= seconds)
        {
            if (own) transform.rotation = rest;
            t = -1f;
            return;
        }
        if (own) transform.rotation = rest * Mathf.Euler(0, 0, degrees * MathF.Sin(t / seconds * MathF.Tau * 2f) * (1f - t / seconds));
    }
}
