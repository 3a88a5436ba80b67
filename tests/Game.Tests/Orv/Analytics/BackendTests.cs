/*
 * Checks what the real back-ends write to the journal for each service, from the manager or the ad
 * bus through to the recorded entry. Show turns an entry into one line, so a whole sequence can be
 * compared at once. The attribution tests use the OrvAppsFlyer component instead, which must be
 * initialised before events are sent and is destroyed with its node. The last test calls AdRevenue
 * directly under a chosen platform.
 */
using global::Orv;
using GameEngine;

namespace MahjongTamberlo.Game.Tests.Orv.Analytics;

[Collection(GameStateCollection.Name)]
public sealed class BackendTests
{
    /// <summary>Both back-ends, with the app-analytics service taken as up.</summary>
    static void StartBoth()
    {
        // Init leaves the app-analytics back-end not ready, and while it is not ready it records
        // nothing. The flag is therefore set by hand, after Init.
        var firebase = new FirebaseAnalytics();
        AnalyticsManager.Instance.Init([new GaAnalytics(), firebase]);
        Assert.False(firebase.isReady);
        firebase.isReady = true;
    }

    /// <summary>
    /// Gives "kind name key=value ..."; an entry without values ends after its name, with no
    /// trailing space.
    /// </summary>
    static string Show(AnalyticsEntry e) => e.Kind + " " + e.Name + (e.Values.Count == 0 ? "" : " " + string.Join(" ", e.Values.Select(v => v.Key + "=" + v.Text)));

    [Fact]
    public void Each_service_receives_what_its_back_end_passes_on()
    {
        using var game = new AnalyticsGame();
        StartBoth();
        AnalyticsManager m = AnalyticsManager.Instance;

        m.OnEvent("NoMatch", "Normal_207");
        m.OnEvent("PlayDailyChallenge", "2024-3-5");
        // Game analytics joins the name and the values with colons, skips the empty result and
        // stops at five parts, so "5" is dropped. App analytics keeps all six pairs, the empty one
        // included.
        m.OnEvent("cmp_pop_show", new Dictionary<string, string> { ["result"] = "", ["a"] = "1", ["b"] = "2", ["c"] = "3", ["d"] = "4", ["e"] = "5" });
        m.OnEvent("ShowInti:LevelWin", AnalyticsAbstract.Mode.GA);
        // A name with a colon is recorded by game analytics only, even though no mode is given
        // here.
        m.OnEvent("SdkError:ShowInti_Nofill");
        m.OnEvent("OpenGooglePlayAppDetail", 1f);
        m.StartLevel("207");
        m.FailLevel("207");
        m.FinishLevel("207", 2);
        AdBus.Send("maxm", AdEvent.interstitial_opened);
        m.OnAdRecommendEvent(EventDefine.AD_RECOMMEND_INTERSTITIAL, "com.tamberlo.solitaire");
        m.SetCustomDimension02("pack");
        // Game analytics records the price in cents, where 12.5 becomes 12; app analytics records
        // the quantity 1 and the price 0.125.
        m.BusinessEvent("hints10", "USD", 1, 0.125f, "receipt-text");

        Assert.Equal(
        [
            "design NoMatch:Normal_207 id01=NoMatch id02=Normal_207",
            "design PlayDailyChallenge:2024-3-5 id01=PlayDailyChallenge id02=2024-3-5",
            "design cmp_pop_show:1:2:3:4 id01=cmp_pop_show id02=1 id03=2 id04=3 id05=4",
            "design ShowInti:LevelWin id01=ShowInti id02=LevelWin",
            "design SdkError:ShowInti_Nofill id01=SdkError id02=ShowInti_Nofill",
            "design OpenGooglePlayAppDetail id01=OpenGooglePlayAppDetail value=1",
            "progression Start progression01=207",
            "progression Fail progression01=207",
            "progression Complete progression01=207",
            "design ADInterstitial:Open:maxm id01=ADInterstitial id02=Open id03=maxm",
            "design AD_RECOMMEND_INTERSTITIAL:comtamberlosolitaire id01=AD_RECOMMEND_INTERSTITIAL id02=comtamberlosolitaire",
            "dimension customDimension02 value=pack",
            "business hints10 currency=USD amount=12 itemType=hints10 itemId=hints10 cartType=GooglePlay receipt=given signature=none",
        ], game.Journal(GameAnalytics.Service).Where(e => e.Kind != "init").Select(Show));

        // Level progress and custom dimensions have no entry here; in this run only game analytics
        // records them.
        Assert.Equal(
        [
            "event NoMatch NoMatch=Normal_207",
            "event PlayDailyChallenge PlayDailyChallenge=2024-3-5",
            "event cmp_pop_show result= a=1 b=2 c=3 d=4 e=5",
            "event OpenGooglePlayAppDetail OpenGooglePlayAppDetail=1",
            "event ADInterstitial Open=maxm",
            "event AD_RECOMMEND_INTERSTITIAL AD_RECOMMEND_INTERSTITIAL=comtamberlosolitaire",
            "event purchase itemId=hints10 currency=USD amount=1 price=0.125",
        ], game.Journal(FirebaseAnalyticsClient.Service).Select(Show));
        // The receipt is noted as "receipt=given"; its text must not appear in the values of any
        // entry.
        Assert.DoesNotContain(game.Journal(), e => e.ValuesJson().Contains("receipt-text", StringComparison.Ordinal));
    }

    [Fact]
    public void NoMatch_Normal_207_reaches_game_analytics_as_a_two_level_id_and_never_the_other_back_end()
    {
        using var game = new AnalyticsGame();
        StartBoth();

        // Both forms give the same game analytics id, while only the second one reaches app
        // analytics.
        AnalyticsManager.Instance.OnEvent("NoMatch:Normal_207");
        AnalyticsManager.Instance.OnEvent("NoMatch", "Normal_207");

        Assert.Equal(["design NoMatch:Normal_207 id01=NoMatch id02=Normal_207", "design NoMatch:Normal_207 id01=NoMatch id02=Normal_207"],
            game.Journal(GameAnalytics.Service).Where(e => e.Kind != "init").Select(Show));
        // The app-analytics service takes plain names only: the value form arrives as its name with a parameter.
        Assert.Equal(["event NoMatch NoMatch=Normal_207"], game.Journal(FirebaseAnalyticsClient.Service).Select(Show));
    }

    [Fact]
    public void The_start_up_list_has_game_analytics_always_and_app_analytics_only_when_its_service_is_up()
    {
        Assert.Equal([typeof(GaAnalytics)], AnalyticsBackends.Create(false).Select(b => b.GetType()));
        Assert.Equal([typeof(GaAnalytics), typeof(FirebaseAnalytics)], AnalyticsBackends.Create(true).Select(b => b.GetType()));

        using var game = new AnalyticsGame();
        // Unlike in StartBoth, the ready flag is left alone here, so the event must leave no
        // entry.
        var firebase = new FirebaseAnalytics();
        AnalyticsManager.Instance.Init([firebase]);
        AnalyticsManager.Instance.OnEvent("game_start");
        Assert.Empty(game.Journal(FirebaseAnalyticsClient.Service));
    }

    /// <summary>
    /// Halves go to the even cent: 12.5 gives 12 and 13.5 gives 14. 4.99f is stored slightly below
    /// 4.99, so cutting off instead of rounding could lose a cent.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 12)]
    [InlineData(0.135f, 14)]
    [InlineData(0.99f, 99)]
    [InlineData(1.005f, 100)]
    [InlineData(4.99f, 499)]
    [InlineData(0f, 0)]
    public void The_business_amount_is_the_nearest_cent_with_halves_to_even(float price, int cents) =>
        Assert.Equal(cents, GaAnalytics.Cents(price));

    /// <summary>
    /// A null view means nothing may be sent, either because the network is not known (maxm) or
    /// because the event is not a view (closed, finished). The full adapter name travels along, so
    /// admob_banner gives "af_admob_ad_view af_ad_view=admob_banner".
    /// </summary>
    [Theory]
    [InlineData("admob_banner", AdEvent.banner_show, "af_admob_ad_view")]
    [InlineData("fbaudience", AdEvent.interstitial_opened, "af_fb_ad_view")]
    [InlineData("u3d", AdEvent.rewardvideo_opened, "af_unity_ad_view")]
    [InlineData("maxm", AdEvent.interstitial_opened, null)]
    [InlineData("admob", AdEvent.interstitial_closed, null)]
    [InlineData("admob", AdEvent.rewardvideo_finished, null)]
    public void Attribution_gets_ad_views_of_the_networks_it_knows(string adapter, AdEvent adEvent, string? view)
    {
        using var game = new AnalyticsGame();
        var node = new Node("OrvAppsFlyer");
        OrvAppsFlyer flyer = node.AddComponent<OrvAppsFlyer>();
        flyer.Init();

        AdBus.Send(adapter, adEvent);

        // Init writes entries of kind "init" for this service too, so only events are compared.
        Assert.Equal(view is null ? [] : [view + " af_ad_view=" + adapter],
            game.Journal(AppsFlyer.Service).Where(e => e.Kind == "event").Select(e => e.Name + " " + string.Join(" ", e.Values.Select(v => v.Key + "=" + v.Text))));
        node.Destroy();
    }

    [Fact]
    public void Attribution_starts_with_the_app_id_never_the_key_and_carries_the_first_game_events()
    {
        using var game = new AnalyticsGame();
        var node = new Node("OrvAppsFlyer");
        OrvAppsFlyer flyer = node.AddComponent<OrvAppsFlyer>();
        flyer.AppsFlyerKey = "dev-key-secret";
        Assert.Same(flyer, OrvAppsFlyer.Instance);
        flyer.Init();
        // A second Init must add nothing: the list below has one initSDK and one startSDK entry.
        flyer.Init();

        DataStatistics.Instance.StartBattle();
        DataStatistics.Instance.WinBattle();
        // The second battle leaves no entries, since only the first start and the first win are
        // sent to attribution.
        DataStatistics.Instance.StartBattle();
        DataStatistics.Instance.WinBattle();
        flyer.SetPurchaseEvent("theme4", "USD", "1.99");

        Assert.Equal(
        [
            "init initSDK appId=" + Platform.AppIdentifier,
            "init startSDK debug=false",
            "event First_Game_Start",
            "event First_Game_Complete",
            "event af_purchase af_currency=USD af_revenue=1.99 af_content_id=theme4",
        ], game.Journal(AppsFlyer.Service).Select(Show));
        // The key is searched for in whole journal lines of every service and then in the log, not
        // just in the attribution entries.
        Assert.DoesNotContain(game.Journal(), e => EventJournal.ToLine(e).Contains("dev-key-secret", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Game.Lines, l => l.Text.Contains("dev-key-secret", StringComparison.Ordinal));

        node.Destroy();
        Assert.Null(OrvAppsFlyer.Instance);
        // Destroying the node also clears the static hook, so later battles do not report through
        // a destroyed component.
        Assert.Null(DataStatistics.SendAttributionEvent);
    }

    [Theory]
    [InlineData(true, RuntimePlatform.Android, true, true)]
    [InlineData(false, RuntimePlatform.Android, true, false)]
    [InlineData(true, RuntimePlatform.IPhonePlayer, true, false)]
    [InlineData(true, RuntimePlatform.Android, false, false)]
    public void A_paid_impression_reaches_app_analytics_only_with_its_service_up_on_android(bool firebaseReady, RuntimePlatform platform, bool withInfo, bool sent)
    {
        using var game = new AnalyticsGame();
        // The platform is a static setting, so the old value is put back in finally even when the
        // call throws.
        RuntimePlatform before = Platform.Current;
        Platform.Current = platform;
        try
        {
            AdRevenue.SendEventRevenuePaidEvent("unit-7", withInfo ? new AdRevenueInfo("house", "INTER", 0.0125) : null, firebaseReady);
        }
        finally
        {
            Platform.Current = before;
        }

        // Only the first row meets all three conditions; each other row breaks exactly one of
        // them: service down, other platform, or null revenue info.
        Assert.Equal(sent ? ["event ad_impression ad_platform=max ad_source=house ad_format=INTER ad_unit_name=unit-7 currency=USD value=0.0125"] : [],
            game.Journal(FirebaseAnalyticsClient.Service).Select(Show));
    }
}
