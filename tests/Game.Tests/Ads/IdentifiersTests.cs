/*
 * Checks the pieces below the advertising layer in isolation: ad identifiers per tier and
 * platform, store and site links, the support bridge and the child-directed tag on requests. Setup
 * clears static state and supplies a bare host with one object, to which tests add components by
 * hand. The build platform or Java bridge must be set before Platforms is asked, because it
 * chooses when called. The pure link builders need no host.
 */
using Engine;
using Engine.Core;
using Engine.Hosting;
using Game.Ads;
using Game.Ads.Android;
using Game.Ads.iOS;
using Game.Platform;

namespace Game.Tests.Ads;

/// <summary>
/// Shares the collection with other classes that use process-wide state; here that includes
/// BuildPlatform.Current, JavaBridge.Current and Platforms.mi_platformSupport.
/// </summary>
[Collection("process")]
public class IdentifiersTests
{
    private static (HeadlessHost Host, SceneObject Obj) Setup()
    {
        // Comes before the new host so that a bridge, platform or manager left by an earlier test
        // cannot decide this one. The two types serve to name the engine and game assemblies.
        HeadlessHost.ResetProcessState(typeof(EngineRuntime).Assembly, typeof(QuarnManager).Assembly);
        var host = new HeadlessHost();
        var obj = SceneObject.Create("_QuarnSDKOnlyAdmob");
        return (host, obj);
    }

    private static AdmobIdAndroid EditorSettings(SceneObject obj)
    {
        // Every identifier gets its own short value, so a mixed-up tier or ad kind shows in the
        // failure message. Init is not called here.
        var ids = obj.AddComponent<AdmobIdAndroid>();
        ids.m_admobAppID = "app";
        (ids.m_bannerLow, ids.m_bannerMedium, ids.m_bannerHigh) = ("b0", "b1", "b2");
        (ids.m_interLow, ids.m_interMedium, ids.m_interHigh) = ("i0", "i1", "i2");
        ids.m_rewardLow = "r0";
        return ids;
    }

    [Theory]
    [InlineData(0, "b0", "i0")]
    [InlineData(1, "b1", "i1")]
    [InlineData(2, "b2", "i2")]
    [InlineData(-1, "b0", "i0")]
    [InlineData(5, "b0", "i0")]
    public void The_tier_index_selects_the_identifier_and_anything_unknown_is_the_low_tier(int index, string banner, string inter)
    {
        var (host, obj) = Setup();
        // This underscore is a real variable, not a discard: it disposes the host when the test
        // ends.
        using var _ = host;
        var ids = EditorSettings(obj);

        // Indexes 0, 1 and 2 pick low, medium and high. Both -1 and 5 fall back to low instead of
        // throwing.
        Assert.Equal(banner, ids.GetAdmobBannerID(index));
        Assert.Equal(inter, ids.GetAdmobInterID(index));
        Assert.Equal((3, 3, 1), (ids.GetAdmobBannerCount(), ids.GetAdmobInterCount(), ids.GetAdmobRewardCount()));
    }

    [Fact]
    public void Normal_mode_keeps_the_editor_settings()
    {
        var (host, obj) = Setup();
        using var _ = host;
        var ids = EditorSettings(obj);

        // False selects normal mode: the component already on the object is returned with its
        // fields unchanged.
        Assert.Same(ids, Platforms.GetPlatformAdmob(obj, false));
        Assert.Equal("app", ids.GetAdmobAppID());
        Assert.Equal("b2", ids.GetAdmobBannerID(2));
        Assert.Equal("r0", ids.GetAdmobRewardID());
    }

    [Fact]
    public void An_unset_app_identifier_is_unexpected_platform()
    {
        var (host, obj) = Setup();
        using var _ = host;

        // Nothing was assigned to the app identifier, and Init in normal mode does not supply one,
        // so the getter returns its fallback text.
        Assert.Equal("unexpected_platform", obj.AddComponent<AdmobIdAndroid>().Init(false).GetAdmobAppID());
    }

    [Theory]
    [InlineData(BuildPlatformKind.Android, "ca-app-pub-3940256099942544~3347511713", "ca-app-pub-3940256099942544/6300978111", "ca-app-pub-3940256099942544/1033173712", "ca-app-pub-3940256099942544/5224354917")]
    [InlineData(BuildPlatformKind.iOS, "ca-app-pub-3940256099942544~1458002511", "ca-app-pub-3940256099942544/2934735716", "ca-app-pub-3940256099942544/4411468910", "ca-app-pub-3940256099942544/1712485313")]
    public void Test_mode_fills_in_the_platform_samples_with_only_the_low_tier(BuildPlatformKind platform, string app, string banner, string inter, string reward)
    {
        var (host, obj) = Setup();
        using var _ = host;
        // The Android component starts with filled tiers, so on Android the test proves that test
        // mode overwrites them and empties medium and high rather than just filling gaps.
        EditorSettings(obj);
        obj.AddComponent<AdmobIdiOS>();
        // Both components sit on the object, so this setting alone decides which one is returned.
        BuildPlatform.Current = platform;

        var ids = Platforms.GetPlatformAdmob(obj, true);

        Assert.IsType(platform == BuildPlatformKind.iOS ? typeof(AdmobIdiOS) : typeof(AdmobIdAndroid), ids);
        Assert.Equal(app, ids.GetAdmobAppID());
        Assert.Equal(banner, ids.GetAdmobBannerID(0));
        Assert.Equal("", ids.GetAdmobBannerID(1));
        Assert.Equal("", ids.GetAdmobBannerID(2));
        Assert.Equal(inter, ids.GetAdmobInterID(0));
        Assert.Equal("", ids.GetAdmobInterID(2));
        Assert.Equal(reward, ids.GetAdmobRewardID());
    }

    /// <summary>
    /// The identifier is appended unchanged; an empty one still gives a link, with nothing after
    /// the equals sign.
    /// </summary>
    [Theory]
    [InlineData("com.puzzlepals.kids", "market://details?id=com.puzzlepals.kids")]
    [InlineData("", "market://details?id=")]
    public void RateApp_builds_the_market_details_link(string id, string expected) => Assert.Equal(expected, Platforms.RateApp(id));

    /// <summary>
    /// The site, "/game/" and the identifier are simply put together. A site ending in a slash
    /// therefore gives a double slash, and a space stays a space.
    /// </summary>
    [Theory]
    [InlineData("https://puzzlepals.example", "com.puzzlepals.kids", "https://puzzlepals.example/game/com.puzzlepals.kids")]
    [InlineData("https://a.example/", "x y", "https://a.example//game/x y")]
    public void OpenSite_joins_without_encoding(string site, string id, string expected) => Assert.Equal(expected, Platforms.OpenSite(site, id));

    [Theory]
    [InlineData("Puzzle Pals Studio", "market://search?q=pub:Puzzle Pals Studio")]
    [InlineData("", "market://search?q=pub:")]
    public void MoreGames_opens_the_publisher_search_at_once(string developer, string expected)
    {
        var (host, _) = Setup();
        using var h = host;

        // Unlike RateApp and OpenSite, which return their link, this opens it directly, so a host
        // is needed to record it.
        Platforms.MoreGames(developer);

        Assert.Equal([expected], host.Urls.Opened);
    }

    [Fact]
    public void The_banner_height_is_1090_until_a_support_bridge_exists_and_reading_it_creates_none()
    {
        var (host, _) = Setup();
        using var h = host;
        var java = new RecordingJavaBridge { BannerHeight = 77 };
        JavaBridge.Current = java;

        // The height is read before any bridge exists. It must give the fixed 1090 without
        // creating a bridge as a side effect, which the next two checks confirm.
        Assert.Equal(1090, Platforms.GetBannerHeight());
        Assert.Null(Platforms.mi_platformSupport);
        Assert.Empty(java.Calls);

        var bridge = Platforms.GetPlatformSupport();
        // The bridge is kept after the first request. From then on the height comes from Java,
        // here 77.
        Assert.Same(bridge, Platforms.GetPlatformSupport());
        Assert.Equal(77, Platforms.GetBannerHeight());
    }

    [Fact]
    public void A_failed_bridge_creation_is_passed_on_and_tried_again()
    {
        var (host, _) = Setup();
        using var h = host;
        var java = new RecordingJavaBridge();
        java.Failing.Add("new " + SupportAndroid.SupportClass);
        JavaBridge.Current = java;

        // The exception reaches the caller and the static field stays null. Storing a half-made
        // bridge would stop the retry below from working.
        Assert.Throws<JavaException>(Platforms.GetPlatformSupport);
        Assert.Null(Platforms.mi_platformSupport);

        java.Failing.Clear();
        Assert.IsType<SupportAndroid>(Platforms.GetPlatformSupport());
        // The recorder notes a constructor call before failing it, so the two entries are the
        // failed attempt and the successful one.
        Assert.Equal(2, java.Calls.Count(c => c.ClassName == SupportAndroid.SupportClass));
    }

    [Fact]
    public void The_iOS_build_uses_the_placeholder_bridge()
    {
        var (host, _) = Setup();
        using var h = host;
        BuildPlatform.Current = BuildPlatformKind.iOS;

        Assert.IsType<SupportiOS>(Platforms.GetPlatformSupport());
        // A bridge exists here, so 1090 is also what the iOS bridge reports, not just the value
        // used when there is none.
        Assert.Equal(1090, Platforms.GetBannerHeight());
    }

    [Fact]
    public void Without_an_ad_manager_a_request_is_tagged_as_directed_at_children()
    {
        var (host, _) = Setup();
        using var h = host;
        QuarnSDKOnlyAdmob.mc_this = null;
        // With no manager to read the setting from, the request falls back to the stricter answer,
        // true.
        Assert.True(new IQAdUnitType().CreateAdRequest().TagForChildDirectedTreatment);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Every_request_carries_the_child_directed_tag_read_at_request_time(bool children)
    {
        var (host, obj) = Setup();
        using var h = host;
        var manager = obj.AddComponent<QuarnSDKOnlyAdmob>();
        // Set by hand, because this test adds the component directly and does not go through the
        // layer's creation.
        QuarnSDKOnlyAdmob.mc_this = manager;
        var unit = new IQAdUnitType();

        // The same unit makes both requests while the setting changes between them. With children
        // true the tags must be false, then true; a value remembered from the first request would
        // fail.
        manager.m_forChildrenUnder13YearsOld = !children;
        Assert.Equal(!children, unit.CreateAdRequest().TagForChildDirectedTreatment);
        manager.m_forChildrenUnder13YearsOld = children;
        Assert.Equal(children, unit.CreateAdRequest().TagForChildDirectedTreatment);
    }
}
