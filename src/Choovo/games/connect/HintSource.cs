using Choovo.Shell;

namespace Connect
{
    /// <summary>The stuck hint's view of connect the dots: dots reached, and the way from the last one
    /// reached to the next.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.win ? controller.points.Length : controller.position;

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.win || c.points.Length < 2 || c.position < 1 || c.position >= c.points.Length) return null;
            return HintMove.Drag(c.points[c.position - 1].transform.position, c.points[c.position].transform.position);
        }
    }
}
