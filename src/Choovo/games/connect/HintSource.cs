using Choovo.Shell;

namespace Connect
{
    /// <summary>The stuck hint's view of connect the dots: dots reached, and the way from the last one
    /// reached to the next.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.Dots.Next;

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.points.Length < 2 || c.position < 1 || c.position >= c.points.Length) return null;
            return Choovo.Games.Connect.ConnectRules.Instance.Hint(c.Dots) is { } next
                ? HintMove.Drag(c.points[next - 1].transform.position, c.points[next].transform.position) : null;
        }
    }
}
