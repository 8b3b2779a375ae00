namespace Choovo.Shell;

/// <summary>Moves what stands beside a scene's board (a tray, a goal picture, a mascot) to its place in the
/// stacked arrangement while the camera is fitted to the scene's tall design rectangle, and back to its wide
/// place otherwise. The board stays where it is: the camera moves instead, so that what lies placed on it
/// never moves. Each move tells <see cref="moved"/> by how much, for what follows a moved thing (a part
/// waiting in a tray slot).</summary>
public class StackWhenTall : Component, IScreenLayout
{
    public ScreenFit fit;
    public readonly List<(Transform what, Vector3 wide, Vector3 tall)> places = new();
    /// <summary>Told after each move that changed something: the thing moved and by how much.</summary>
    public Action<Transform, Vector3> moved;

    public void Add(Transform what, Vector3 wide, Vector3 tall) => places.Add((what, wide, tall));

    public void OnScreenLayout(Camera camera)
    {
        bool tall = fit != null && fit.Tall;
        foreach (var (what, wide, high) in places)
        {
            if (what == null || !what.gameObject.IsAlive) continue;
            var to = tall ? high : wide;
            var at = what.position;
            var target = new Vector3(to.X, to.Y, at.Z);
            if (target == at) continue;
            what.position = target;
            moved?.Invoke(what, target - at);
        }
    }
}
