using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.RaylibBackend;

public sealed partial class RaylibRenderer
{
    /// <summary>Where the screen changed between two frames, as a few rectangles of whole pixels (top-left
    /// origin). Each drawn thing is compared with how it was drawn in the last frame (a 64-bit digest of its
    /// pictures, corners, colours and order): what changed or went adds where it was, what changed or came
    /// adds where it is. When that is much of the screen, the frame is drawn whole.</summary>
    sealed class Damage
    {
        /// <summary>Beyond this share of the screen a frame is drawn whole: clipping to many pieces then saves
        /// little, and the whole frame can come from the static layer.</summary>
        const float WholeShare = 0.45f;
        const int MaxBoxes = 12;
        /// <summary>Pixels added round every changed area: a quad's filtered edge, an outline, rounding.</summary>
        const int Pad = 2;

        Dictionary<object, (float x0, float y0, float x1, float y1, ulong look)> last = new(ReferenceEqualityComparer.Instance), now = new(ReferenceEqualityComparer.Instance);
        readonly List<(float x0, float y0, float x1, float y1)> changed = new();
        readonly List<DamageBox> boxes = new();
        int width, height;
        Color background;
        bool forgetAll = true;

        public List<DamageBox> Rects => boxes;
        public bool WholeFrame { get; private set; } = true;

        /// <summary>The next frame is drawn whole whatever changed.</summary>
        public void ForgetAll() => forgetAll = true;

        public void Begin(int w, int h, Color bg)
        {
            if (w != width || h != height || !bg.Equals(background)) forgetAll = true;
            width = w; height = h; background = bg;
            now.Clear();
            changed.Clear();
        }

        public readonly struct Spot
        {
            public readonly float X0, Y0, X1, Y1;
            public readonly ulong Look;
            public Spot(float x0, float y0, float x1, float y1, ulong look) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; Look = look; }
            public bool Same(in Spot o) => Look == o.Look && X0 == o.X0 && Y0 == o.Y0 && X1 == o.X1 && Y1 == o.Y1;
        }

        // Each particle system's particles as drawn in the last frame, and in this one.
        Dictionary<ParticleSystem, List<Spot>> lastSpots = new(ReferenceEqualityComparer.Instance), nowSpots = new(ReferenceEqualityComparer.Instance);
        readonly Stack<List<Spot>> spare = new();

        /// <summary>A particle system: each particle that moved, changed, came or went adds its places; a
        /// change of the system's own look (its picture, order, blending) adds all of them.</summary>
        public void AddParticles(ParticleSystem ps, List<Spot> spots, ulong look)
        {
            if (nowSpots.ContainsKey(ps)) { forgetAll = true; return; }
            var copy = spare.Count > 0 ? spare.Pop() : new List<Spot>();
            copy.Clear();
            copy.AddRange(spots);
            nowSpots[ps] = copy;
            bool all = !last.TryGetValue(ps, out var was) || was.look != look;
            now[ps] = (0, 0, 0, 0, look);
            lastSpots.TryGetValue(ps, out var before);
            int n = Math.Max(copy.Count, before?.Count ?? 0);
            for (int i = 0; i < n; i++)
            {
                bool hasOld = before != null && i < before.Count, hasNew = i < copy.Count;
                if (!all && hasOld && hasNew && before[i].Same(copy[i])) continue;
                if (hasOld) changed.Add((before[i].X0, before[i].Y0, before[i].X1, before[i].Y1));
                if (hasNew) changed.Add((copy[i].X0, copy[i].Y0, copy[i].X1, copy[i].Y1));
            }
        }

        /// <summary>A changed area with no object of its own (a step of the wipe).</summary>
        public void AddArea(float x0, float y0, float x1, float y1) => changed.Add((x0, y0, x1, y1));

        /// <summary>This frame is drawn whole whatever else changed.</summary>
        public void Whole() => forgetAll = true;

        public void Add(object key, float x0, float y0, float x1, float y1, ulong look)
        {
            if (now.ContainsKey(key)) { forgetAll = true; return; }
            now[key] = (x0, y0, x1, y1, look);
            if (last.TryGetValue(key, out var was))
            {
                if (was.look == look && was.x0 == x0 && was.y0 == y0 && was.x1 == x1 && was.y1 == y1) return;
                changed.Add((was.x0, was.y0, was.x1, was.y1));
            }
            changed.Add((x0, y0, x1, y1));
        }

        /// <summary>Decides how the frame is drawn: <see cref="WholeFrame"/>, or only <see cref="Rects"/>
        /// (none when nothing changed: the window is shown as it is).</summary>
        public void End(bool[] coveredNow, bool[] coveredBefore, int columns, int rows)
        {
            foreach (var (key, was) in last)
                if (!now.ContainsKey(key)) changed.Add((was.x0, was.y0, was.x1, was.y1));
            foreach (var (ps, was) in lastSpots)
                if (!nowSpots.ContainsKey(ps))
                    foreach (var sp in was) changed.Add((sp.X0, sp.Y0, sp.X1, sp.Y1));
            foreach (var list in lastSpots.Values) spare.Push(list);
            lastSpots.Clear();
            (last, now) = (now, last);
            (lastSpots, nowSpots) = (nowSpots, lastSpots);
            boxes.Clear();
            if (forgetAll)
            {
                forgetAll = false;
                WholeFrame = true;
                return;
            }
            foreach (var c in changed)
            {
                int x0 = Math.Max(0, (int)MathF.Floor(c.x0) - Pad), y0 = Math.Max(0, (int)MathF.Floor(c.y0) - Pad);
                int x1 = Math.Min(width, (int)MathF.Ceiling(c.x1) + Pad), y1 = Math.Min(height, (int)MathF.Ceiling(c.y1) + Pad);
                if (x1 > x0 && y1 > y0 && !Hidden(x0, y0, x1, y1, coveredNow, coveredBefore, columns, rows)) Merge(new DamageBox(x0, y0, x1 - x0, y1 - y0));
            }
            while (boxes.Count > MaxBoxes) MergeCheapestPair();
            long area = 0;
            foreach (var b in boxes) area += b.Area;
            WholeFrame = area > WholeShare * width * height;
            if (WholeFrame) boxes.Clear();
        }

        /// <summary>Whether a changed area lies wholly under cells covered whole in this frame and the last.</summary>
        bool Hidden(int x0, int y0, int x1, int y1, bool[] now, bool[] before, int columns, int rows)
        {
            float cw = (float)width / columns, ch = (float)height / rows;
            int c0 = (int)(x0 / cw), c1 = Math.Min(columns - 1, (int)((x1 - 1) / cw));
            int r0 = (int)(y0 / ch), r1 = Math.Min(rows - 1, (int)((y1 - 1) / ch));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                    if (!now[r * columns + c] || !before[r * columns + c]) return false;
            return true;
        }

        /// <summary>Adds a box, joining it with every box it overlaps (drawing a pixel twice would be wasted).</summary>
        void Merge(DamageBox b)
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                var o = boxes[i];
                if (b.X < o.X + o.W && o.X < b.X + b.W && b.Y < o.Y + o.H && o.Y < b.Y + b.H)
                {
                    boxes.RemoveAt(i);
                    Merge(Union(b, o));
                    return;
                }
            }
            boxes.Add(b);
        }

        void MergeCheapestPair()
        {
            int bi = 0, bj = 1;
            long best = long.MaxValue;
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var u = Union(boxes[i], boxes[j]);
                    long grow = (long)u.Area - boxes[i].Area - boxes[j].Area;
                    if (grow < best) { best = grow; bi = i; bj = j; }
                }
            var joined = Union(boxes[bi], boxes[bj]);
            boxes.RemoveAt(bj);
            boxes.RemoveAt(bi);
            Merge(joined);
        }

        static DamageBox Union(DamageBox a, DamageBox b)
        {
            int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
            int x1 = Math.Max(a.X + a.W, b.X + b.W), y1 = Math.Max(a.Y + a.H, b.Y + b.H);
            return new DamageBox(x0, y0, x1 - x0, y1 - y0);
        }

        public const ulong Seed = 0x9E3779B97F4A7C15UL;

        public static ulong Mix(ulong h, ulong v)
        {
            h ^= v + 0x9E3779B97F4A7C15UL + (h << 6) + (h >> 2);
            h *= 0xBF58476D1CE4E5B9UL;
            return h ^ (h >> 31);
        }

        public static ulong Mix(ulong h, ulong a, ulong b) => Mix(Mix(h, a), b);

        public static ulong Mix(ulong h, float a, float b) => Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));

        public static ulong Of(Texture2D t) => t == null ? 0 : ((ulong)(uint)RuntimeHelpers.GetHashCode(t) << 32) | (uint)t.Version;

        public static ulong Of(string s)
        {
            ulong h = Seed;
            foreach (char c in s) h = Mix(h, c);
            return Mix(h, (ulong)s.Length);
        }
    }
}

/// <summary>A rectangle of whole pixels, top-left origin.</summary>
internal readonly struct DamageBox
{
    public readonly int X, Y, W, H;
    public DamageBox(int x, int y, int w, int h) { X = x; Y = y; W = w; H = h; }
    public int Area => W * H;
    public bool Touches(float x0, float y0, float x1, float y1) => x0 < X + W && X < x1 && y0 < Y + H && Y < y1;
}
