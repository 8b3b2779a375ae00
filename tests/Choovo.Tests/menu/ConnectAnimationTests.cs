using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Menu;

public class ConnectAnimationTests
{
    sealed class Preview
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the app exists before the
        /// constructor makes its objects.
        /// </summary>
        public readonly App App = App.Bare();
        public readonly MainMenu.ConnectAnimation Anim;
        public readonly LineRenderer Line;
        public readonly Material Mat = new("Line") { color = Color.black };
        public readonly Vector3[] Points;

        public Preview(float speed, params Vector3[] points)
        {
            Points = points;
            // Watched for longer than an untouched screen stays lively.
            App.Host.KeepLively = true;
            // The holder sits away from the origin: the line is drawn in the points' local coordinates.
            var holder = At("Holder", new Vector3(10, -3, 0));
            var dots = points.Select((p, i) => { var d = new GameObject("Dot" + i, holder.transform); d.transform.localPosition = p; return d; }).ToArray();
            Line = holder.AddComponent<LineRenderer>(l => l.material = Mat);
            Anim = holder.AddComponent<MainMenu.ConnectAnimation>(a => { a.points = dots; a.linesMat = Mat; a.speed = speed; });
        }

        public Vector3[] Vertices => Enumerable.Range(0, Line.positionCount).Select(Line.GetPosition).ToArray();

        /// <summary>
        /// Both vertices lie on the first point, so the line has no length, and its colour is
        /// opaque again.
        /// </summary>
        public void AssertReset()
        {
            Assert.Equal(new[] { Points[0], Points[0] }, Vertices);
            Assert.Equal(new Color(0, 0, 0, 1), Anim.linesColor);
        }

        /// <summary>The line passes through the first <paramref name="count"/> points in order.</summary>
        public void AssertThrough(int count)
        {
            // The points are matched as a subsequence: extra vertices such as the stub are
            // allowed, but the order counts.
            int next = 0;
            foreach (var v in Vertices) if (next < count && Near(v, Points[next])) next++;
            Assert.True(next == count, $"line {string.Join(" ", Vertices)} does not pass through the first {count} points");
        }

        /// <summary>The line ends 0.01 past point k, in the direction it came from point k - 1.</summary>
        public void AssertStubAfter(int k)
        {
            // k needs a neighbour on each side, as Points[k - 1] and Points[k + 1] are both read.
            // For the square and k = 1 the end is (1.01, 0, 0), far enough from the point for Near
            // to tell them apart.
            var expected = Points[k] + 0.01f * Vector3.Normalize(Points[k] - Points[k - 1]);
            Assert.True(Near(Vertices[^1], expected), $"end {Vertices[^1]}, expected {expected}");
            AssertThrough(k + 1);
            Assert.DoesNotContain(Vertices, v => Near(v, Points[k + 1]));
        }

        public static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    }

    static readonly Vector3[] Square = { new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0) };

    [Fact]
    public void StepsThroughThePointsEverySpeedSecondsThenFadesForASecondAndRestarts()
    {
        var p = new Preview(0.5f, Square);
        p.App.Frame();
        p.AssertReset();

        // Half-way between steps (the steps fall at 0.5 s, 1 s and 1.5 s).
        p.App.Frame(44);
        // 45 frames make 0.75 s, past the first step; the next 30 make 1.25 s, past the second.
        p.AssertStubAfter(1);
        p.App.Frame(30);
        p.AssertStubAfter(2);
        Assert.Equal(1f, p.Anim.linesColor.a);

        FramesUntil(p.App, () => p.Anim.finished, 30);
        Assert.True(Preview.Near(p.Vertices[^1], Square[3]));
        p.AssertThrough(4);

        // Fading: alpha falls by the frame time, on the line's material too.
        p.App.Frame(30);
        Assert.Equal(0.5f, p.Anim.linesColor.a, 3);
        Assert.Equal(p.Anim.linesColor, p.Mat.color);
        p.AssertThrough(4);

        int rest = FramesUntil(p.App, () => !p.Anim.finished, 40);
        Assert.InRange(rest, 29, 31); // the fade lasts one second in all
        p.AssertReset();
        Assert.Equal(new Color(0, 0, 0, 1), p.Mat.color);

        // And it goes round again.
        p.App.Frame(45);
        p.AssertStubAfter(1);
    }

    [Fact]
    public void TwoPointsDrawOneSegmentAndRestartEverySpeedPlusOneSeconds()
    {
        var p = new Preview(0.25f, new Vector3(-1, -1, 0), new Vector3(1, 0.5f, 0));
        var completed = new List<int>();
        bool was = false;
        // A round is 0.25 s of drawing and 1 s of fading, or 75 frames, so these 310 frames hold
        // completions near 15, 90, 165 and 240. Two points leave no part-way state: a frame shows
        // either the reset line or the full one.
        for (int frame = 1; frame <= 4 * 75 + 10; frame++)
        {
            p.App.Frame();
            if (p.Anim.finished)
            {
                Assert.Equal(p.Points, p.Vertices);
                // was limits the count to the first frame of each finished stretch.
                if (!was) completed.Add(frame);
            }
            else p.AssertReset();
            was = p.Anim.finished;
        }
        Assert.True(completed.Count >= 4, string.Join(",", completed));
        Assert.InRange(completed[0], 15, 16);
        for (int i = 1; i < completed.Count; i++) Assert.InRange(completed[i] - completed[i - 1], 74, 76); // (0.25 + 1) s
    }
}
