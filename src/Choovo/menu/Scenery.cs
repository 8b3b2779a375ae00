using Choovo.Content;

namespace Choovo.Menu;

/// <summary>Moves its object with the camera at a fraction of the camera's x, so far things drift slower.</summary>
public class Parallax : Component
{
    public float factor = 0.5f;
    Vector3 origin;
    protected override void Start() => origin = transform.position;
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        transform.position = origin + new Vector3(cam.transform.position.X * factor, 0, 0);
    }
}

/// <summary>Turns its object steadily about z.</summary>
public class Spin : Component
{
    public float degreesPerSecond = 10f;
    public Spin() { ambient = true; }
    protected override void Update() => transform.Rotate(0, 0, degreesPerSecond * Time.deltaTime);
}

/// <summary>Little clouds of steam that rise from the chimney, grow and fade.</summary>
public class SmokePuffs : Component
{
    public float interval = 0.9f;
    public SmokePuffs() { ambient = true; }
    float timer;
    readonly List<(SpriteRenderer sr, float age)> puffs = new();

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer >= interval)
        {
            timer = 0;
            var p = new GameObject("Puff", transform);
            var sr = p.AddComponent<SpriteRenderer>();
            sr.sprite = Art.Picture("cloud");
            sr.sortingOrder = 1;
            puffs.Add((sr, 0f));
        }
        for (int i = puffs.Count - 1; i >= 0; i--)
        {
            var (sr, age) = puffs[i];
            age += Time.deltaTime;
            if (age > 3f || !sr.IsAlive) { if (sr.IsAlive) Destroy(sr.gameObject); puffs.RemoveAt(i); continue; }
            puffs[i] = (sr, age);
            float s = 0.4f + age * 0.35f;
            sr.transform.localPosition = new Vector3(-age * 0.25f, age * 0.55f, 0);
            sr.transform.localScale = new Vector3(s, s * 0.8f, 1);
            sr.color = new Color(1, 1, 1, Mathf.Clamp01(1f - age / 3f) * 0.9f);
        }
    }
}
