/*
 * Pins the ad unit components: the store links they build, the identifiers they return and how one
 * is found on a scene object. The Android and iOS forms share an abstract base and the IAdUnitData
 * getters, but take their store identifier from different places. The enumeration and namespace
 * tests guard numbers and names that other code refers to as plain ints or text. Tests that create
 * components first open a MediationFixture, and the shared collection keeps them from running in
 * parallel.
 */
using Engine.Core;
using QuarnPlugin.Main;
using static Game.Mediation.Enums;

namespace Game.Tests.Mediation;

[Collection("process")]
public class AdUnitDataTests
{
    [Fact]
    public void Android_links_use_the_package_identifier_not_the_store_field()
    {
        using var f = new MediationFixture();
        var data = SceneObject.Create("m").AddComponent<AdUnitsAndroid>();
        // This value must not show up below: a getter that read the field would return it instead
        // of the package identifier.
        data.m_storeIdentifier = "ignored.id";
        Assert.Equal("com.puzzlepals.kids", data.GetStoreIdentifier());
        Assert.Equal("market://details?id=com.puzzlepals.kids", data.GetUrlRate());
        // The address is joined as given, so its trailing slash and the leading slash of /game/
        // make the double slash.
        Assert.Equal("https://site.example//game/com.puzzlepals.kids", data.GetUrlSite("https://site.example/"));
        Assert.Equal("market://search?q=pub:Puzzle Pals Studio", data.GetUrlMoreGames("Puzzle Pals Studio"));
    }

    [Fact]
    public void iOS_links_use_the_store_identifier_and_have_no_MoreGames()
    {
        using var f = new MediationFixture();
        var data = SceneObject.Create("m").AddComponent<AdUnitsiOS>();
        // Until the field is set the identifier is an empty string and not null.
        Assert.Equal("", data.GetStoreIdentifier());
        data.m_storeIdentifier = "987654";
        // Only the scheme and the ending are pinned here; the text between them may change without
        // failing this test.
        Assert.StartsWith("itms-apps://", data.GetUrlRate(), StringComparison.Ordinal);
        Assert.EndsWith("/app/id987654", data.GetUrlRate(), StringComparison.Ordinal);
        Assert.Equal("https://site.example/ios/987654", data.GetUrlSite("https://site.example"));
        Assert.Equal("", data.GetUrlMoreGames("Puzzle Pals Studio"));
    }

    [Fact]
    public void Getters_return_the_fields_of_the_same_name()
    {
        using var f = new MediationFixture();
        var data = SceneObject.Create("m").AddComponent<AdUnitsAndroid>();
        // Fill gives each field a distinct text that starts with the prefix, so a getter wired to
        // the wrong field shows up as a wrong entry in the list.
        MediationFixture.Fill(data, "q");
        IAdUnitData ids = data;
        Assert.Equal(
            ["q-admob-b0", "q-admob-b1", "q-admob-b2", "q-admob-i0", "q-admob-i1", "q-admob-i2", "q-admob-r0",
                "q-fb-b0", "q-fb-b1", "q-fb-b2", "q-fb-i0", "q-fb-i1", "q-fb-i2", "q-fb-r0", "q-unity"],
            [ids.GetAdmobBannerLow(), ids.GetAdmobBannerMedium(), ids.GetAdmobBannerHigh(), ids.GetAdmobInterstitialLow(), ids.GetAdmobInterstitialMedium(),
                ids.GetAdmobInterstitialHigh(), ids.GetAdmobRewardLow(), ids.GetFacebookBannerLow(), ids.GetFacebookBannerMedium(), ids.GetFacebookBannerHigh(),
                ids.GetFacebookInterstitialLow(), ids.GetFacebookInterstitialMedium(), ids.GetFacebookInterstitialHigh(), ids.GetFacebookRewardLow(), ids.GetUnityGameId()]);
    }

    [Theory]
    [InlineData(true, false, "QuarnPlugin.Main.AdUnitsAndroid", typeof(AdUnitsAndroid))]
    [InlineData(false, true, "QuarnPlugin.Main.AdUnitsAndroid", null)]
    [InlineData(false, true, "QuarnPlugin.Main.AdUnitsiOS", typeof(AdUnitsiOS))]
    [InlineData(true, false, "QuarnPlugin.Main.AdUnitsiOS", null)]
    [InlineData(true, true, "QuarnPlugin.Main.Missing", null)]
    public void The_form_is_found_by_qualified_name_and_never_added(bool android, bool ios, string name, Type? expected)
    {
        using var f = new MediationFixture();
        var obj = SceneObject.Create("m");
        if (android)
            obj.AddComponent<AdUnitsAndroid>();
        if (ios)
            obj.AddComponent<AdUnitsiOS>();
        // Counted before the lookup so that a component added as a side effect is noticed even
        // when the result is null.
        int before = obj.Components.Count;
        // A name that matches no component on the object gives null, also when the other
        // platform's form is there or the type does not exist.
        var found = AdUnitData.FindOn(obj, name);
        Assert.Equal(expected, found?.GetType());
        Assert.Equal(before, obj.Components.Count);
    }

    [Fact]
    public void Enumeration_numbers_are_fixed()
    {
        // The plug-in's callbacks carry networks and prices as bare numbers, so renumbering a
        // member would change what a callback means. Names are compared too, because log lines
        // print them.
        Assert.Equal(
            [("_CROSS_PROMOTION", 0), ("_EXCHANGE", 1), ("_QUARN_ADVERTISING", 2), ("_ADMOB", 3), ("_FACEBOOK", 4), ("_UNITY_ADS", 5), ("_ERROR", -99)],
            new[] { EAdNetworkType._CROSS_PROMOTION, EAdNetworkType._EXCHANGE, EAdNetworkType._QUARN_ADVERTISING, EAdNetworkType._ADMOB, EAdNetworkType._FACEBOOK, EAdNetworkType._UNITY_ADS, EAdNetworkType._ERROR }
                .Select(v => (v.ToString(), (int)v)));
        Assert.Equal((0, 1, 2), ((int)EAdUnitPrice._LOW, (int)EAdUnitPrice._MEDIUM, (int)EAdUnitPrice._HIGH));
        Assert.Equal((0, 1, 2, -99), ((int)EAdUnitType._BANNER, (int)EAdUnitType._INTERSTITIAL, (int)EAdUnitType._REWARD, (int)EAdUnitType._ERROR));
    }

    [Fact]
    public void The_data_forms_live_in_their_own_namespace()
    {
        // FindOn is given these full names as text, so a rename or a move to another namespace
        // would make the lookup return null without a compile error.
        Assert.Equal("QuarnPlugin.Main.AdUnitsAndroid", typeof(AdUnitsAndroid).FullName);
        Assert.Equal("QuarnPlugin.Main.AdUnitsiOS", typeof(AdUnitsiOS).FullName);
        Assert.True(typeof(AdUnitData).IsAbstract);
    }
}
