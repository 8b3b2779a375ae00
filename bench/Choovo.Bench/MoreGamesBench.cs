using System.Text;
using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Promo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The grown-ups' page on the main thread, against the 16 ms frame: reading and laying out a feed
/// of 200 games, one frame of the page while the strip is dragged, and the main thread's part of an icon's
/// arrival (pixels into a texture). The download and the decoding run on worker threads; their cost is
/// measured apart, for what a slow machine's workers spend.</summary>
[MemoryDiagnoser]
public class MoreGamesBench
{
    HeadlessHost host;
    byte[] feed, tinyFeed, iconPng, bigPng;
    DecodedPicture icon;
    int frame;

    static byte[] Png(int size)
    {
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i / 4 % size); px[i + 1] = (byte)(i / 4 / size); px[i + 2] = 120; px[i + 3] = 255; }
        return PngCodec.EncodeRgba(px, size, size);
    }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder("<games>");
        for (int i = 0; i < 200; i++)
            sb.Append($"<game><name>Game {i}</name><androidurl>https://play.google.com/store/apps/details?id=g{i}</androidurl><iosurl>https://apps.apple.com/app/g{i}</iosurl><icon></icon></game>");
        feed = Encoding.UTF8.GetBytes(sb.Append("</games>").ToString());
        tinyFeed = Encoding.UTF8.GetBytes(Choovo.FeedServer.HostileFeeds.TinyEntries());
        iconPng = Png(256);
        bigPng = Png(2048);
        icon = (DecodedPicture)Pictures.Decode(iconPng, 256);

        // The page with 200 entries laid out (no server: every entry shows the placeholder) and the gate answered.
        host = new HeadlessHost();
        ChoovoApp.Boot(host.Runtime, new Settings { PromoServer = "http://127.0.0.1:9/" }, null);
        host.Runtime.Scenes.LoadNow(host.Runtime, MoreGamesScene.Name);
        host.Frame(2);
        var strip = host.Runtime.FindObjectOfType<MoreGames>();
        strip.Layout(FeedReader.Entries(FeedReader.Parse(feed)).Select(Game.FromEntry));
        host.Runtime.FindObjectOfType<GrownUpLock>().Unlock();
        host.Frame(30);
    }

    /// <summary>Parsing the 200-entry feed and placing its entries, as the page does when the feed arrives
    /// (then removing them again, so that every run starts from the same page).</summary>
    [Benchmark]
    public int ReadAndLayOut200() => ReadAndLayOut(feed);

    /// <summary>The same for a 1 MB feed of 40,000 tiny games (500 kept, those near the view made).</summary>
    [Benchmark]
    public int ReadAndLayOutTinyMegabyte() => ReadAndLayOut(tinyFeed);

    int ReadAndLayOut(byte[] xml)
    {
        host.Runtime.MakeCurrent();
        var go = new GameObject("BenchStrip");
        var strip = go.AddComponent<MoreGames>(m => m.gameprefab = MoreGamesScene.EntryPrefab);
        strip.enabled = false;
        var doc = FeedReader.Parse(xml);
        strip.Layout(FeedReader.Entries(doc).Select(Game.FromEntry));
        int n = strip.frames.Count;
        EngineObject.Destroy(go);
        host.Runtime.Step(1f / 60f);
        return n;
    }

    /// <summary>One frame of the page with 200 entries while the strip is dragged up and down.</summary>
    [Benchmark]
    public void PageFrameWhileDragging()
    {
        host.Runtime.MakeCurrent();
        frame++;
        host.Input.Held = frame % 120 < 100;
        host.Input.Position = new System.Numerics.Vector2(640, 360 + 200 * MathF.Sin(frame * 0.05f));
        host.Runtime.Step(1f / 60f);
    }

    /// <summary>The main thread's part of one icon's arrival: its decoded pixels become a texture.</summary>
    [Benchmark]
    public Texture2D IconToTexture() => icon.ToTexture("bench");

    /// <summary>A worker's part of one 256-pixel icon: checking and decoding the PNG.</summary>
    [Benchmark]
    public object DecodeIconOnWorker() => Pictures.Decode(iconPng, 256);

    /// <summary>A worker's part of the largest picture accepted (2048 a side), decoded and shrunk to 256.</summary>
    [Benchmark]
    public object DecodeLargestPictureOnWorker() => Pictures.Decode(bigPng, 256);
}
