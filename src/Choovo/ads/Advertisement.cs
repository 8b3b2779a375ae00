using System.Collections;
using System.Xml;
using Choovo.Content;
using Choovo.Promo;
using Choovo.Shell;

namespace Choovo.Ads
{
    public enum BannerPosition { Bottom, Top }

    /// <summary>The kid-safe advertising SDK's banner, as far as the app uses it.</summary>
    public interface IKidSafeBanner
    {
        void EnableParentalGate();
        void LoadPlacement(int placement);
        bool IsAdAvailable();
        void SetSize(int width, int height);
        void SetBackgroundColor(Color color);
        void SetPosition(BannerPosition position);
        void Play();
        void Close();
    }

    /// <summary>The general mobile advertising SDK's banner view: created with its standard size at a
    /// position, loaded with a request; it shows itself once loaded.</summary>
    public interface IGeneralBannerView
    {
        void LoadAd(AdRequest request);
        void Hide();
    }

    /// <summary>An ad request without options.</summary>
    public sealed class AdRequest { }

    /// <summary>The two SDKs: on the desktop, a house banner of the maker's own new game (no tracking; a
    /// tap opens the grown-ups' gate) and a general banner that never has an ad. Tests put recording fakes here.</summary>
    public static class AdSdks
    {
        public static Func<IKidSafeBanner> CreateKidSafeBanner = () => new HouseBanner();
        public static Func<string, BannerPosition, IGeneralBannerView> CreateGeneralBanner = (unit, pos) => new NoAdBanner(unit);

        internal static void ResetStatics()
        {
            CreateKidSafeBanner = () => new HouseBanner();
            CreateGeneralBanner = (unit, pos) => new NoAdBanner(unit);
        }
    }

    /// <summary>The general banner on the desktop: there is no ad network, so every request ends in "no ad".</summary>
    public sealed class NoAdBanner : IGeneralBannerView
    {
        readonly string unit;
        public NoAdBanner(string unit) { this.unit = unit; }
        public void LoadAd(AdRequest request) => Debug.Log($"Banner '{unit}': no ad (no advertising network on this platform)");
        public void Hide() { }
    }

    /// <summary>The kid-safe banner on the desktop: the maker's new game from the new-game feed, drawn along
    /// the bottom. Nothing is tracked; a tap leads to the grown-ups' page, whose gate guards every link.</summary>
    public sealed class HouseBanner : IKidSafeBanner
    {
        WebRequest feed, picture;
        int width = 728, height = 90;
        Color background = Color.clear;
        GameObject shown;

        public void EnableParentalGate() { }

        public void LoadPlacement(int placement) => feed = Web.GetFeed(Web.NewGameFeedAddress);

        /// <summary>Polled once a frame: moves from the feed to its picture as each arrives.</summary>
        public bool IsAdAvailable()
        {
            if (picture != null) return picture.result is DecodedPicture;
            if (feed == null || !feed.isDone || feed.result is not XmlDocument doc) return false;
            string address = null;
            foreach (var node in FeedReader.Entries(doc))
            {
                if (node.NodeType != XmlNodeType.Element) continue;
                if ((node.LocalName == "enabled" && node.InnerText == "false") || (node.LocalName == "disabled" && node.InnerText == NewGameAd.PackageId)) return false;
                if (node.LocalName == "androidimg") address = node.InnerText;
            }
            if (address != null) picture = Web.GetPicture(address, 256);
            return false;
        }

        public void SetSize(int w, int h) { width = w; height = h; }
        public void SetBackgroundColor(Color c) => background = c;
        public void SetPosition(BannerPosition position) { }

        public void Play()
        {
            if (picture?.result is not DecodedPicture pic) return;
            var canvas = Chrome.Canvas("BannerCanvas", 25);
            shown = canvas.gameObject;
            var bar = new GameObject("HouseBanner");
            Chrome.Rect(bar, canvas.transform, new Vector2(0.5f, 0), new Vector2(0, height / 2f), new Vector2(width, height));
            var bg = bar.AddComponent<Image>();
            bg.sprite = Art.SpriteOf(Art.RoundedRect(728, 90, 24, Color.white, 4, Color.Hex(0xFFB400)), 1f);
            bg.preserveAspect = false;
            if (background.a > 0) bg.color = background;
            var icon = new GameObject("BannerPicture");
            Chrome.Rect(icon, bar.transform, new Vector2(0, 0.5f), new Vector2(height / 2f + 6, 0), new Vector2(height - 14, height - 14));
            icon.AddComponent<RawImage>(r => r.texture = pic.ToTexture("banner"));
            MoreGamesScene.Label(bar.transform, "BannerText", "banner.house", "A new game from the makers of Choovo", new Vector2(0.5f, 0.5f), new Vector2(height / 2f, 0), new Vector2(width - height - 30, height - 10), 26, Art.BoldFont);
            var b = bar.AddComponent<Button>();
            b.targetGraphic = bg;
            b.onClick.AddListener(() => TransitionFade.FadeAndLoadScene(MoreGamesScene.Name));
        }

        public void Close()
        {
            if (shown != null && shown.IsAlive) EngineObject.Destroy(shown);
            shown = null;
        }
    }

    /// <summary>The banner of the free build: the kid-safe SDK's if it has an ad within a second, the
    /// general SDK's otherwise; closed or hidden when the scene is left. Does nothing in the paid build.</summary>
    public class Advertisement : Component
    {
        public IKidSafeBanner banner;
        public IGeneralBannerView bannerView;
        public int placement = 1;
        public string adUnit = "choovo-banner";
        Coroutine showing;

        protected override void Start()
        {
            if (!BuildSettings.freeVersion) return;
            var s = ChoovoApp.Settings;
            if (s != null) { placement = s.BannerPlacement; adUnit = s.BannerAdUnit; }
            banner = AdSdks.CreateKidSafeBanner();
            banner.EnableParentalGate();
            banner.LoadPlacement(placement);
            showing = StartCoroutine(Show());
        }

        IEnumerator Show()
        {
            float timer = 0;
            bool fallback = false;
            while (!banner.IsAdAvailable() && timer < 1f)
            {
                timer += Time.deltaTime;
                if (timer >= 1f) fallback = true;
                yield return null;
            }
            if (fallback)
            {
                bannerView = AdSdks.CreateGeneralBanner(adUnit, BannerPosition.Bottom);
                bannerView.LoadAd(new AdRequest());
            }
            else
            {
                banner.SetSize(728, 90);
                banner.SetBackgroundColor(Color.clear);
                banner.SetPosition(BannerPosition.Bottom);
                banner.Play();
            }
        }

        protected override void OnDestroy()
        {
            if (!BuildSettings.freeVersion) return;
            if (showing != null) StopCoroutine(showing);
            banner?.Close();
            bannerView?.Hide();
        }
    }
}
