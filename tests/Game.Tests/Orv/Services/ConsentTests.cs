/*
 * Drives the consent check, the simple GDPR dialog and the age gate inside a headless game, and
 * judges them by what they leave behind: result codes, reports, stored preferences and nodes under
 * the ad canvas. The constructor hooks the consent events up to a list. A consent test then sets
 * the country, loads options with Configure and runs Check, which adds its answer to a second
 * list. Dispose hands the process-wide state back through the fixture.
 */
using global::Orv;
using GameEngine;
using MahjongTamberlo.Game.Tests.Orv.Ads;

namespace MahjongTamberlo.Game.Tests.Orv.Services;

[Collection(GameStateCollection.Name)]
public sealed class ConsentTests : IDisposable
{
    private readonly ServicesFixture _f = new();
    private readonly List<string> _reports = new();
    private readonly List<int> _results = new();

    public ConsentTests()
    {
        // Field initialisers run before this body, so the fixture has already reset the consent
        // state when the form parent and the callback are set.
        ConsentInformation.formParent = _f.AdCanvas;
        // An event is flattened to one string: key cmp_pop_show with value show_success becomes
        // "cmp_pop_show:show_success", and an event without values is its bare key, as in
        // "cmp_reset".
        UmpManager.Instance.SetConsentInfoEventCallback((key, values) =>
            _reports.Add(key + (values.Count == 0 ? "" : ":" + string.Join(",", values.Values))));
    }

    public void Dispose() => _f.Dispose();

    private void Configure(params (string Key, string Value)[] values)
    {
        AdConfig.Instance.Init([new MapConfig(values)]);
        _f.Host.RunFrames(2);
    }

    private void Check()
    {
        // The answer may come frames later, so a missing one shows up as an empty list and not as
        // an exception.
        UmpManager.Instance.CheckConsentInformationByRemoteConfig(_results.Add);
        _f.Host.RunFrames(3);
    }

    [Fact]
    public void Without_show_cmp_the_answer_is_0_at_once_and_nothing_is_asked()
    {
        Utils.country = "FR";
        Configure(("show_cmp", "0"));
        bool started = false;
        UmpManager.Instance.SetConsentInfoStartCallback(() => started = true);
        // Called directly instead of through Check, so the assertions below run before any frame
        // and prove that the answer is synchronous.
        UmpManager.Instance.CheckConsentInformationByRemoteConfig(_results.Add);

        Assert.Equal([0], _results);
        Assert.False(started);
        Assert.False(UmpManager.Instance.checkStarted);
        // The frames come afterwards to catch a form or a report that would turn up late.
        _f.Host.RunFrames(3);
        Assert.Null(_f.AdCanvas.GetComponentInChildren<OrvConsentForm>());
        Assert.Empty(_reports);
    }

    [Fact]
    public void Outside_the_consent_countries_the_answer_is_1_with_both_reports()
    {
        Utils.country = "JP";
        Configure(("show_cmp", "1"));
        Check();
        Assert.Equal([1], _results);
        Assert.Equal(["cmp_pop_show:not_request", "cmp_pop_status:not_request"], _reports);
        Assert.True(UmpManager.Instance.CanRequestAds());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_form_asks_once_and_its_answer_is_stored_for_the_ad_libraries(bool agree)
    {
        Utils.country = "DE";
        Configure(("show_cmp", "1"));
        Check();
        OrvConsentForm? form = _f.AdCanvas.GetComponentInChildren<OrvConsentForm>();
        Assert.NotNull(form);
        // No result may be given while the form is still open.
        Assert.Empty(_results);
        // The back key must not dismiss the form, as that would leave the question without an
        // answer.
        _f.Host.PressBack();
        _f.Host.RunFrames(2);
        Assert.NotNull(_f.AdCanvas.GetComponentInChildren<OrvConsentForm>());

        _f.Host.Tap(_f.AdCanvas.FindDeep(agree ? "Agree" : "Refuse")!);
        _f.Host.RunFrames(2);
        // Agreeing and refusing both count as obtained, code 3; the choice shows only in the
        // purpose string, eleven ones or eleven zeros.
        Assert.Equal([3], _results);
        Assert.Equal(["cmp_pop_show:show_success", "cmp_pop_status:obtained"], _reports);
        Assert.Equal(agree ? "11111111111" : "00000000000", PlayerPrefs.GetString(ConsentInformation.PurposeConsentsKey, ""));
        Assert.Null(_f.AdCanvas.GetComponentInChildren<OrvConsentForm>());

        // The next start finds the answer and asks nothing.
        _f.Game.Restart();
        // With the state in memory reset too, the answer has to come from the stored preferences,
        // and it is true after a refusal as well.
        ConsentInformation.ResetForTests();
        Assert.True(ConsentInformation.CanRequestAds());
    }

    /// <summary>
    /// The first character decides: "0111" and the empty string count as refused and are reset,
    /// "1111" is kept. With cmp_reset at 0 even "0111" stays.
    /// </summary>
    [Theory]
    [InlineData("0111", true, true)]
    [InlineData("", true, true)]
    [InlineData("1111", true, false)]
    [InlineData("0111", false, false)]
    public void An_obtained_consent_that_refused_the_first_purpose_is_reset_when_the_configuration_asks(string purposes, bool cmpReset, bool reset)
    {
        // The stored status 3 stands for a consent obtained in an earlier run, so no form is
        // needed and the check answers 3 in all four cases, reset or not.
        PlayerPrefs.SetInt(ConsentInformation.StatusKey, 3);
        PlayerPrefs.SetString(ConsentInformation.PurposeConsentsKey, purposes);
        Utils.country = "FR";
        Configure(("show_cmp", "1"), ("cmp_reset", cmpReset ? "1" : "0"));
        Check();

        Assert.Equal([3], _results);
        Assert.Equal(reset ? ["cmp_reset"] : [], _reports);
        Assert.Equal(reset, !PlayerPrefs.HasKey(ConsentInformation.StatusKey));
        Assert.True(_f.Logged("UmpManager IABTCF_PurposeConsents:" + purposes + ",canReset:" + (cmpReset ? "True" : "False")));
    }

    [Fact]
    public void A_required_consent_without_a_form_answers_2_and_shows_nothing()
    {
        Utils.country = "FR";
        // Takes back the parent set in the constructor, so the form has nowhere to appear.
        ConsentInformation.formParent = null;
        Configure(("show_cmp", "1"));
        Check();
        Assert.Equal([2], _results);
        Assert.Empty(_reports);
        Assert.Null(_f.AdCanvas.GetComponentInChildren<OrvConsentForm>());
        Assert.False(UmpManager.Instance.CanRequestAds());
    }

    [Fact]
    public void The_start_callback_comes_right_after_the_update_starts()
    {
        Utils.country = "FR";
        Configure(("show_cmp", "1"));
        var order = new List<string>();
        UmpManager.Instance.SetConsentInfoStartCallback(() => order.Add("start"));
        // Both callbacks write to one list and no frame is run, so "start" alone proves that it
        // comes first and that the result is not given within the call.
        UmpManager.Instance.CheckConsentInformation(r => order.Add("result " + r));
        Assert.Equal(["start"], order);
    }

    [Fact]
    public void The_record_owners_store_the_simple_dialog_answer_under_one_key()
    {
        // Once this first read has returned, the default record is in storage.
        Assert.True(global::Orv.DataGDPRConfirm.Instance.GetGDPRFirstShow());
        Assert.Equal("""{"firstShow":true,"agree":true}""", _f.Game.Stored("GDPRConfirm"));
        AdLogicManager.Instance.ShowGDPRDialog(_f.AdCanvas);
        _f.Host.RunFrames(2);
        var dialog = _f.AdCanvas.GetComponentInChildren<UIGDPRConfirmDialog>();
        Assert.NotNull(dialog);
        // Refusing clears both flags; firstShow being false is what keeps the second
        // ShowGDPRDialog from opening anything.
        dialog!.btnDisagree!.Click();
        Assert.Equal("""{"firstShow":false,"agree":false}""", _f.Game.Stored("GDPRConfirm"));
        AdLogicManager.Instance.ShowGDPRDialog(_f.AdCanvas);
        Assert.Null(_f.AdCanvas.GetComponentInChildren<UIGDPRConfirmDialog>());

        _f.Game.Restart();
        // The class of the same name in the game's namespace reads the record written through the
        // Orv one, so both must keep the same key and JSON shape. Changing the agreement leaves
        // firstShow alone.
        Assert.False(MahjongTamberlo.DataGDPRConfirm.Instance.GetGDPRAgreeState());
        MahjongTamberlo.DataGDPRConfirm.Instance.SetGDPRAgreeState(true);
        Assert.Equal("""{"firstShow":false,"agree":true}""", _f.Game.Stored("GDPRConfirm"));
    }

    [Fact]
    public void The_age_gate_confirms_only_an_age_and_stores_it()
    {
        bool confirmed = false;
        OrvAgeGate.ShowAgeGate(_f.AdCanvas, "https://example.com/privacy", () => confirmed = true);
        OrvAgeGate gate = _f.AdCanvas.GetComponentInChildren<OrvAgeGate>()!;
        Assert.False(gate.btnConfirm!.Interactable);
        Assert.Equal("0", gate.ageText!.Text);
        // Calling the handler directly gets past the disabled button: at age 0 it plays the shake
        // clip and does not confirm.
        gate.OnConfirm();
        Assert.True(gate.shake!.IsPlayingClip(OrvAgeGate.ShakeClip));
        Assert.False(confirmed);

        // The argument is a position that is turned into an age: -260 leaves it at 0 and -185
        // gives 13.
        gate.OnBackgroundTap(-260);
        Assert.Equal(0, gate.age);
        gate.OnBackgroundTap(-185);
        Assert.Equal(13, gate.age);
        gate.btnPrivacy!.Click();
        gate.btnConfirm.Click();
        Assert.True(confirmed);
        Assert.Equal(13, AgeGateController.GetUserAge());
        Assert.Equal(["https://example.com/privacy"], _f.Links.Opened);

        // Cleared so that the second call has to set it again. With 13 already stored, the
        // callback runs within the call and no gate is built.
        confirmed = false;
        OrvAgeGate.ShowAgeGate(_f.AdCanvas, "", () => confirmed = true);
        Assert.True(confirmed);
        Assert.Null(_f.AdCanvas.GetComponentInChildren<OrvAgeGate>());
    }
}
