using System.Globalization;
using System.Numerics;
using System.Text;
using Choovo;
using Choovo.Shell;
using Engine;
using Engine.Headless;

// Usage: dotnet run --project tools/scriptmaker -- PLAN keys|switch OUT.auto
//
// A plan, one step a line ('#' lines before the first step are the script's own head comment):
//   run OPTIONS        the run's options (--scene NAME --seed N ...); the script's "--scene" line names them
//   wait SECONDS       copied
//   act at X Y         the same for what lies under that point (pixels from the top left)
//   act NAME           the ring brought to NAME (an object's name, or a place's while a piece is carried)
//                      and pressed: with the arrows and Enter (keys), or by waiting for the scan and pressing
//                      the switch (switch); the script then waits a little
//   solve [AFTER]      the moves the game's stuck hint would show, one after another, until it is won
//   shot FILE          copied ({mode} becomes keys or switch)
//   shot-next FILE     a shot just before the next press, the ring on what it presses
//   say TEXT           a comment in the script
//   expect-won, expect-scene NAME, key ..., quit    copied
// The maker plays the game headless as the script will, frame for frame, so that the waits it writes
// are the ones the scan needs.

if (args.Length != 3 || (args[1] != "keys" && args[1] != "switch"))
{
    Console.Error.WriteLine("usage: scriptmaker PLAN keys|switch OUT.auto");
    return 2;
}
var planPath = args[0];
bool scanning = args[1] == "switch";
var plan = File.ReadAllLines(planPath);
var outName = Path.GetFileName(args[2]);

var head = plan.TakeWhile(l => l.StartsWith('#')).ToList();
var runLine = plan.FirstOrDefault(l => l.StartsWith("run "))?[4..].Trim() ?? throw new FormatException("the plan needs a 'run' line");
if (scanning) runLine += " --switch space";
var o = Choovo.Program.Options.Parse(runLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
var settings = new Settings();
o.ApplyTo(settings);

var host = new HeadlessHost(o.Width, o.Height, seed: o.Seed ?? 1);
ChoovoApp.Boot(host.Runtime, settings, o.Scene);

var script = new StringBuilder();
foreach (var h in head) script.AppendLine(h);
script.AppendLine($"# dotnet run --project src/Choovo -- {runLine} --autoplay autoplay/{outName}   (screenshots land in shots/)");
script.AppendLine($"# Written by tools/scriptmaker from {Path.GetFileName(planPath)} ({(scanning ? "the switch: a press of space at fixed times" : "key lines only")}).");

int frames = 0;
void Run(string lines)
{
    script.Append(lines);
    var runner = new AutoplayRunner(AutoplayScript.Parse(lines), host.Input, () => host.Runtime.ScreenHeight);
    while (runner.BeforeFrame()) { host.Frame(); frames++; }
    if (runner.Failure != null) throw new InvalidOperationException(runner.Failure);
}

string F(float s) => s.ToString("0.####", CultureInfo.InvariantCulture);
Focus Focus() => Choovo.Shell.Focus.Current ?? throw new InvalidOperationException("no focus");

void KeysTo(Func<FocusTarget, bool> match, string what)
{
    for (int guard = 0; guard < 300; guard++)
    {
        var f = Focus();
        if (!f.Visible) { Run("key right\nwait 0.1\n"); continue; }
        if (f.Target != null && match(f.Target)) return;
        var targets = f.Targets;
        if (!targets.Items.Any(match)) { Run("wait 0.1\n"); continue; }
        // On the drawing's page the arrows move the crayon: Tab goes to the tray's tools.
        if (f.Target?.Name == Drawing.FocusPage.PageName) { Run("key tab\nwait 0.12\n"); continue; }
        var key = FirstKey(targets, f.Target, match);
        Run($"key {key}\nwait {(f.Carried != null ? "0.3" : "0.12")}\n");
    }
    throw new InvalidOperationException($"the ring never came to '{what}' (on '{Focus().Target?.Name}')");
}

// The shortest way there over the four arrows, in the order the focus itself steps.
static string FirstKey(FocusTargets all, FocusTarget from, Func<FocusTarget, bool> match)
{
    var dirs = new (string key, int dx, int dy)[] { ("right", 1, 0), ("left", -1, 0), ("down", 0, -1), ("up", 0, 1) };
    var seen = new Dictionary<FocusTarget, string> { [from] = null };
    var queue = new Queue<FocusTarget>();
    queue.Enqueue(from);
    while (queue.Count > 0)
    {
        var t = queue.Dequeue();
        foreach (var (key, dx, dy) in dirs)
        {
            var n = Choovo.Shell.Focus.Step(all, t, dx, dy);
            if (n == null || seen.ContainsKey(n)) continue;
            seen[n] = seen[t] ?? key;
            if (match(n)) return seen[n];
            // The drawing's page takes the arrows for its crayon: no way on through it.
            if (n.Name != Drawing.FocusPage.PageName) queue.Enqueue(n);
        }
    }
    return "right";
}

void ScanTo(Func<FocusTarget, bool> match, string what, string shot)
{
    int waited = 0;
    var f = Focus();
    // The switch is pressed a little after the ring arrives, as a child would, and before it steps on.
    float settle = MathF.Min(0.5f, FocusSettings.ScanSeconds * 0.4f);
    while (!(f.Visible && f.Target != null && match(f.Target) && f.ScanTimer >= settle && !f.pointer.Gliding))
    {
        host.Frame(); frames++; waited++;
        if (waited > 60 * 180) throw new InvalidOperationException($"the scan never came to '{what}'");
    }
    if (waited > 0) script.AppendLine($"wait {F(waited / 60f)}");
    if (shot != null) Run($"shot {shot}\n");
    Run("key space\n");
}

// A shot to take of the next act, with the ring on what it is about to press.
string pendingShot = null;

void Act(Func<FocusTarget, bool> match, string what, float after)
{
    // A stamp is named after its file: the comment keeps the file's name alone.
    if (what.Contains('/')) what = what[..what.IndexOf(':')] + " " + Path.GetFileNameWithoutExtension(what[(what.LastIndexOf('/') + 1)..].Split(':')[0]);
    script.AppendLine($"# {what}");
    if (scanning) ScanTo(match, what, pendingShot);
    else
    {
        KeysTo(match, what);
        if (pendingShot != null) Run($"shot {pendingShot}\n");
        Run("key enter\n");
    }
    pendingShot = null;
    Run($"wait {F(after)}\n");
}

Vector2 ScreenOf(Vector3 w)
{
    var s = Camera.main.WorldToScreenPoint(w);
    return new Vector2(s.X, s.Y);
}

FocusTarget Nearest(IEnumerable<FocusTarget> items, Vector2 p) =>
    items.OrderBy(t => t.Area.Contains(p) ? 0 : 1).ThenBy(t => Vector2.DistanceSquared(t.Point, p)).FirstOrDefault();

// One move the game's stuck hint would show, made without a pointer: a tap on what it points at, or the
// piece it carries picked up and put down at the place nearest to where it goes.
bool Hint(float after)
{
    var hint = host.Runtime.FindObjectOfType<StuckHint>()?.source ?? throw new InvalidOperationException("no stuck hint in this scene");
    HintMove? move = null;
    for (int waited = 0; (move = hint.NextMove()) == null; waited++)
    {
        if (Celebration.WonThisVisit || waited > 600) return false;
        Run("wait 0.1\n");
    }
    var m = move.Value;
    if (!Focus().Visible && !scanning) Run("key right\nwait 0.1\n");
    var items = Focus().Targets.Items;
    // A trace with nothing carried (to the next dot) is a press where it ends.
    if (m.IsTap || !items.Any(i => i.Carry))
    {
        var t = Nearest(items, ScreenOf(m.To)) ?? throw new InvalidOperationException("nothing where the hint taps");
        var go = t.Object;
        Act(x => x.Object == go, t.Name, after);
        return true;
    }
    var piece = Nearest(items.Where(i => i.Carry), ScreenOf(m.From)) ?? throw new InvalidOperationException("no piece where the hint picks one up");
    var pieceObject = piece.Object;
    var placeShot = pendingShot?.Replace(".png", "-place.png");
    Act(x => x.Object == pieceObject, piece.Name, 0.4f);
    pendingShot = placeShot;
    var to = ScreenOf(m.To);
    var place = Nearest(Focus().Targets.Items, to) ?? throw new InvalidOperationException("no place where the hint puts the piece");
    var placeName = place.Name;
    Act(x => x.Object == null && x.Name == placeName, placeName, after);
    return true;
}

foreach (var raw in plan.SkipWhile(l => l.StartsWith('#')))
{
    var line = raw.Trim();
    if (line.Length == 0 || line.StartsWith("run ")) continue;
    if (line.StartsWith('#')) { script.AppendLine(line); continue; }
    var (cmd, rest) = line.IndexOf(' ') is var i and > 0 ? (line[..i], line[(i + 1)..].Trim()) : (line, "");
    switch (cmd)
    {
        case "say": script.AppendLine("# " + rest); break;
        case "act":
        {
            float after = 0.45f;
            var parts = rest.Split(" after ");
            if (parts.Length == 2) { rest = parts[0].Trim(); after = float.Parse(parts[1], CultureInfo.InvariantCulture); }
            if (rest.StartsWith("at "))
            {
                // The thing under a point of the screen (pixels from the top left), as a finger's script names it.
                var xy = rest[3..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                var p = new Vector2(xy[0], host.Runtime.ScreenHeight - xy[1]);
                if (!Focus().Visible && !scanning) Run("key right\nwait 0.1\n");
                var t = Focus().Targets.Items.Where(i => i.Area.Contains(p)).OrderBy(i => Vector2.DistanceSquared(i.Point, p)).FirstOrDefault()
                    ?? throw new InvalidOperationException($"nothing of the focus at {rest[3..]}: {string.Join("; ", Focus().Targets.Items.Select(i => $"{i.Name} {i.Point.X:0},{host.Runtime.ScreenHeight - i.Point.Y:0}"))}");
                var go = t.Object;
                Act(x => go != null ? x.Object == go : x.Name == t.Name, t.Name, after);
                break;
            }
            var name = rest;
            Act(t => t.Name == name, name, after);
            break;
        }
        case "solve":
        {
            // The hinted moves, one after another, until the game is won (or its scene gives way to its win scene).
            float after = rest.Length > 0 ? float.Parse(rest, CultureInfo.InvariantCulture) : 0.6f;
            var scene = SceneManager.GetActiveScene().name;
            for (int n = 0; n < 200 && !Celebration.WonThisVisit && SceneManager.GetActiveScene().name == scene; n++)
                if (!Hint(after)) break;
            break;
        }
        case "shot": Run("shot " + rest.Replace("{mode}", args[1]) + "\n"); break;
        // The next act's shot, taken with the ring on what is about to be pressed.
        case "shot-next": pendingShot = rest.Replace("{mode}", args[1]); break;
        default: Run(line + "\n"); break;
    }
}

File.WriteAllText(args[2], script.ToString());
Console.WriteLine($"{args[2]}: {frames} frames ({F(frames / 60f)} s), won: {Celebration.WonThisVisit}");
return 0;
