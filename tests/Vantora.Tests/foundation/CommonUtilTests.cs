/*
 * Covers the shared helpers: wallet text, the toast, the policy pages, the release log filter and
 * the pop-up animations. Tests call the static helpers directly and read the outcome from the
 * scene, the preference store, a captured browser opener or the log lines collected by the base
 * class. The pop-up tests share PopUp, which builds a hidden panel and overlay, and set a coarse
 * frame length so that animation times fall on whole frames.
 */
using System.Globalization;
using System.Numerics;
using Vantora.Engine;
using Vantora.Engine.Animation;
using Vantora.Engine.Drawing;
using Vantora.Engine.Platform;
using Vantora.Engine.Storage;
using Vantora.Engine.UI;
using Vantora.Foundation;

namespace Vantora.Tests.Foundation;

[Collection("Runtime")]
public sealed class CommonUtilTests : AppTestBase
{
    /// <summary>
    /// Halves round away from zero on the decimal digits: 0.005 gives 0.01 and 2.675 gives 2.68,
    /// where binary floating point would fall just short. Grouping commas and outer spaces are
    /// accepted, exponents are not. Null or empty text falls back to the stored wallet, and to 0.00
    /// when there is none.
    /// </summary>
    [Theory]
    [InlineData("125.5", null, "125.50")]
    [InlineData("0.005", null, "0.01")]
    [InlineData("-3", null, "-3.00")]
    [InlineData("1,234.5", null, "1234.50")]
    [InlineData(" 42 ", null, "42.00")]
    [InlineData("2.675", null, "2.68")]
    [InlineData("abc", null, "0.00")]
    [InlineData("1e5", null, "0.00")]
    [InlineData("", "99.999", "100.00")]
    [InlineData(null, "12", "12.00")]
    [InlineData("", null, "0.00")]
    public void Wallet_text_has_two_decimals_on_any_culture(string? wallet, string? stored, string expected)
    {
        if (stored is not null) Preferences.SetString("wallet", stored);
        // German writes the decimal point as a comma and Hindi groups digits differently, so a
        // conversion that used the current culture would show up here. The finally block restores
        // the culture even when the assertion fails.
        foreach (var culture in new[] { CultureInfo.InvariantCulture, new CultureInfo("de-DE"), new CultureInfo("hi-IN") })
        {
            var previous = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = culture;
            try { Assert.Equal(expected, CommonUtil.GetFormattedWallet(wallet)); }
            finally { CultureInfo.CurrentCulture = previous; }
        }
    }

    [Fact]
    public void Toast_is_black_at_the_bottom_for_three_seconds()
    {
        CommonUtil.ShowToast("No Internet Connection!");
        var toast = Toast.Current!;
        Assert.Equal(Color.Black, toast.GetComponent<Image>()!.Color);
        Assert.True(Host.ScreenPointOf(toast.Object).Y > 600);
        // The two waits bracket the three seconds: the toast is still there at 2.98 s and gone at
        // 3.02 s.
        Host.RunFor(2.98f);
        Assert.NotNull(Toast.Current);
        Host.RunFor(0.04f);
        Assert.Null(Toast.Current);
    }

    [Fact]
    public void Policy_pages_open_on_the_admin_host_and_other_schemes_are_refused()
    {
        var opened = new List<string>();
        // Replacing the opener keeps a real browser from starting and records each address that
        // gets through the scheme check. The two refused addresses must not appear in this list.
        SystemBrowser.Opener = uri => { opened.Add(uri.AbsoluteUri); return true; };
        Configuration.Use(TestSettings.Local("https://admin.example.test/"));
        CommonUtil.OpenTandC();
        CommonUtil.OpenPrivacyPolicy();
        Assert.False(SystemBrowser.Open("file:///etc/passwd"));
        Assert.False(SystemBrowser.Open("javascript:alert(1)"));
        Assert.Equal(new[] { "https://admin.example.test/terms-conditions", "https://admin.example.test/privacy-policy" }, opened);
        Assert.Contains(LogLines, l => l.Contains("Refused to open 'file:///etc/passwd'"));
    }

    [Fact]
    public void Release_filter_drops_debug_lines_and_keeps_warnings()
    {
        // The filter has to be applied before the lines are written, because it decides at logging
        // time what reaches the listeners.
        ReleaseLogs.Apply();
        CommonUtil.CheckLog("hidden");
        Engine.Diagnostics.Log.Warning("shown");
        CommonUtil.LogError("also shown");
        Assert.DoesNotContain(LogLines, l => l.Contains("hidden"));
        Assert.Contains(LogLines, l => l.Contains("shown"));
        Assert.Contains(LogLines, l => l.Contains("RES_Error also shown"));
    }

    SceneObject PopUp(out SceneObject overlay)
    {
        var canvas = Ui.Canvas("Canvas");
        overlay = Ui.Overlay(canvas);
        // Both objects start hidden, so a test can tell that opening the pop-up is what switched
        // them on.
        overlay.SetActive(false);
        var panel = Ui.Panel(canvas, "Profile", new Vector2(400, 300), Palette.Panel);
        panel.SetActive(false);
        return panel;
    }

    [Fact]
    public void Pop_up_scales_in_with_back_out_over_the_overlay_and_out_with_back_in()
    {
        // With frames of 0.05 s, three frames are 0.15 s, half of the 0.3 s opening. Closing takes
        // 0.2 s, so its midpoint comes after two frames.
        Host.FrameSeconds = 0.05f;
        var panel = PopUp(out var overlay);
        PopUpUtil.ButtonClick(panel);
        Assert.True(overlay.ActiveSelf && panel.ActiveSelf);
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        Host.RunFor(0.15f);
        Assert.Equal(Eases.Evaluate(Ease.OutBack, 0.5f), panel.Transform.LocalScale.X, 4);
        Host.RunFor(0.15f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);

        PopUpUtil.ButtonCancel(panel);
        // The overlay goes at once while the panel is still shrinking; the panel is hidden only
        // when its animation ends.
        Assert.False(overlay.ActiveSelf);
        Host.RunFor(0.1f);
        Assert.Equal(1f - Eases.Evaluate(Ease.InBack, 0.5f), panel.Transform.LocalScale.X, 4);
        Host.RunFor(0.15f);
        Assert.False(panel.ActiveSelf);
        // The scale is put back to 1 after hiding, since a panel left at zero would have lost its
        // full size for the next opening.
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
    }

    [Fact]
    public void Closing_in_the_middle_of_opening_still_reopens_at_full_scale()
    {
        Host.FrameSeconds = 0.05f;
        var panel = PopUp(out _);
        PopUpUtil.ButtonClick(panel);
        // After 0.1 s of 0.3 s the panel is at a passing scale. If closing took that for the full
        // size, the panel would come back at the wrong scale.
        Host.RunFor(0.1f);
        PopUpUtil.ButtonCancel(panel);
        Host.RunFor(0.3f);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        PopUpUtil.ButtonClick(panel);
        Host.RunFor(0.1f);
        PopUpUtil.ButtonClick(panel); // opened again while opening: the target stays the full scale
        Host.RunFor(0.4f);
        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void The_last_blackin_among_all_images_is_the_overlay()
    {
        var panel = PopUp(out var first);
        // Both overlays are inactive, so the search has to include hidden images; of the two
        // matches the one added later is used.
        var second = Ui.Overlay(first.Parent!);
        second.SetActive(false);
        PopUpUtil.ButtonClick(panel);
        Assert.False(first.ActiveSelf);
        Assert.True(second.ActiveSelf);
    }
}
