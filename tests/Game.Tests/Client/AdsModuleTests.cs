/*
 * Checks the hide window read from the ad settings, the text that describes an ad's rectangle, and
 * the calls AdsModule makes on the native bridge. The window tests need no engine: they parse a
 * JSON setting and ask about fixed local times. The other tests open a ClientTestGame first, build
 * rectangles or a camera in it, step a frame where the layout matters, and then compare the text
 * or the calls the scripted bridge recorded. That game resets process-wide state, so the class
 * belongs to the "Client" collection, whose tests run one at a time.
 */
using System.Globalization;
using Clingshot.Client.Json;
using Clingshot.Client.Services;
using Clingshot.Engine.Core;
using Clingshot.Engine.Rendering;
using Clingshot.Engine.UI;
using Microsoft.Xna.Framework;
using ClientHostComponent = Clingshot.Client.Client;

namespace Clingshot.Game.Tests.Client;

[Collection("Client")]
public sealed class AdsModuleTests
{
    // The week of 21 December 2026 runs Monday 21 to Sunday 27.
    private static DateTime At(DayOfWeek day, int hour, int minute = 0) =>
        new(2026, 12, 21 + ((int)day + 6) % 7, hour, minute, 0, DateTimeKind.Local);

    /// <summary>
    /// A setting is [[first day, last day],[from hour, to hour]] with Sunday as 0, and the expected
    /// value is the opposite of being inside it. Both days count, but the end hour does not: with
    /// [9,18], Friday 17:59 is hidden and 18:00 is shown. The hours apply to each day by itself, so
    /// Monday 8:59 is still shown. A first day above the last wraps over the weekend: [5,1] covers
    /// Friday, Saturday, Sunday and Monday.
    /// </summary>
    [Theory]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Monday, 9, 0, false)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Wednesday, 13, 30, false)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Friday, 17, 59, false)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Friday, 18, 0, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Monday, 8, 59, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Saturday, 12, 0, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Sunday, 12, 0, true)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Friday, 0, 0, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Saturday, 12, 0, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Sunday, 23, 59, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Monday, 23, 59, false)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Tuesday, 12, 0, true)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Thursday, 23, 59, true)]
    [InlineData("[[3,3],[12,13]]", DayOfWeek.Wednesday, 12, 0, false)]
    [InlineData("[[3,3],[12,13]]", DayOfWeek.Wednesday, 12, 59, false)]
    [InlineData("[[3,3],[12,13]]", DayOfWeek.Wednesday, 13, 0, true)]
    [InlineData("[[3,3],[12,13]]", DayOfWeek.Wednesday, 11, 59, true)]
    [InlineData("[[3,3],[12,13]]", DayOfWeek.Thursday, 12, 30, true)]
    [InlineData("[[0,0],[0,24]]", DayOfWeek.Sunday, 5, 0, false)]
    [InlineData("[[0,0],[0,24]]", DayOfWeek.Monday, 5, 0, true)]
    [InlineData("[[6,0],[20,22]]", DayOfWeek.Saturday, 21, 0, false)]
    [InlineData("[[6,0],[20,22]]", DayOfWeek.Sunday, 20, 0, false)]
    [InlineData("[[6,0],[20,22]]", DayOfWeek.Friday, 21, 0, true)]
    public void The_hide_window_hides_inside_its_days_and_hours_only(string config, DayOfWeek day, int hour, int minute, bool shown)
    {
        var window = new AdShowTime(JArray.OptParse(config)!);
        Assert.Equal(shown, window.IsShowAt(At(day, hour, minute)));
    }

    /// <summary>
    /// Sunday is 0 but ends the week here, so [5,1] gives 1 for the part from Monday to the end
    /// day, then 5, 6 and 0 for the part from the start day to Sunday. The list is read after each
    /// of two identical queries to show that asking again does not make it grow.
    /// </summary>
    [Fact]
    public void A_wrapping_day_range_lists_Monday_first_up_to_its_end_then_from_its_start()
    {
        var window = new AdShowTime(JArray.OptParse("[[5,1],[0,24]]")!);
        window.IsShowAt(At(DayOfWeek.Tuesday, 1));
        Assert.Equal([1, 5, 6, 0], window.weekDays);
        window.IsShowAt(At(DayOfWeek.Tuesday, 1));
        Assert.Equal([1, 5, 6, 0], window.weekDays);                   // rebuilt, not appended
    }

    // The reader's own errors for a missing or mistyped entry, and a named error for a day out of the week: never a
    // stray null or index fault from inside the window, and never a window built from half a setting.
    [Theory]
    [InlineData("[[1],[9,18]]", typeof(JIndexOutOfRangeException))]
    [InlineData("[[1,5]]", typeof(JIndexOutOfRangeException))]
    [InlineData("[[\"mon\",5],[9,18]]", typeof(JInvalidTypeException))]
    [InlineData("[1,5]", typeof(JInvalidTypeException))]
    [InlineData("[[1,7],[9,18]]", typeof(FormatException))]
    [InlineData("[[-1,5],[9,18]]", typeof(FormatException))]
    public void A_malformed_window_throws_when_it_is_built(string config, Type error)
    {
        // Record.Exception gives null when nothing is thrown, so a window that is built after all
        // fails the type check too. IsType wants the exact type, not a derived one.
        var e = Record.Exception(() => new AdShowTime(JArray.OptParse(config)!));
        Assert.IsType(error, e);
        // Only the day-range cases end in a FormatException. Its message must quote the setting's
        // name and its full text, for example "AdHideTime" [[1,7],[9,18]], so that the bad entry
        // can be found.
        if (e is FormatException) Assert.Contains($"\"AdHideTime\" {config}", e.Message);
    }

    /// <summary>
    /// Makes a slot on a canvas of its own. With both anchors at the parent's bottom left and the
    /// pivot at the slot's top left, the anchored position is the slot's top-left corner in pixels,
    /// counted upwards from the bottom of the screen. On a 540x960 screen, (0, 960) is therefore
    /// the top-left corner.
    /// </summary>
    private static RectTransform OverlayRect(Vector2 topLeftPixels, Vector2 size)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var go = new GameObject("Slot");
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeftPixels;
        return rect;
    }

    /// <summary>
    /// For the second slot, left is 135/540 = 0.25, top is (960 - 720)/960 = 0.25, width is 270/540
    /// = 0.5 and height is 240/960 = 0.25. The top is measured downwards although the slot was
    /// placed upwards.
    /// </summary>
    [Fact]
    public void Rectangle_text_is_left_top_width_height_as_screen_fractions_with_a_decimal_point()
    {
        using var game = ClientTestGame.WithScriptedHost();
        var whole = OverlayRect(new Vector2(0, 960), new Vector2(540, 960));
        var part = OverlayRect(new Vector2(135, 720), new Vector2(270, 240));
        game.Host.Step();
        // German writes a decimal comma, so formatting with the current culture would give "0,25"
        // here. Disposing the game puts the earlier culture back.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

        Assert.Equal("0|0|1|1", AdsModule.GetCornerInfo(whole, null));
        Assert.Equal("0.25|0.25|0.5|0.25", AdsModule.GetCornerInfo(part, null));
    }

    [Fact]
    public void Rectangle_text_through_a_camera_uses_the_cameras_view()
    {
        using var game = ClientTestGame.WithScriptedHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();     // 10 units high, 5.625 wide on 540x960
        var go = new GameObject("WorldSlot");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(2.8125f, 5f);                        // the view's top-left quarter
        // The view runs from -2.8125 to 2.8125 across and from -5 to 5 upwards. Centred on this
        // point, the slot covers -2.8125 to 0 and 0 to 5, so it starts at the view's top-left
        // corner and takes half of each side.
        go.Transform.Position = new Vector2(-1.40625f, 2.5f);
        game.Host.Step();
        Assert.Equal("0|0|0.5|0.5", AdsModule.GetCornerInfo(rect, camera));
    }

    [Theory]
    [InlineData("ShowNative", "[AdModule]:ShowNative Rect is NULL")]
    [InlineData("ShowFloat", "[AdModule]:ShowFloat Rect is NULL")]
    [InlineData("ShowBox", "[AdModule]:ShowBox Rect is NULL")]
    public void An_overlay_ad_without_a_rectangle_is_logged_and_not_shown(string operation, string line)
    {
        using var game = ClientTestGame.WithScriptedHost();
        var ads = new AdsModule();
        // Counted after the module is constructed, so only calls made by the operation itself can
        // change the number.
        int calls = game.Scripted!.Calls.Count;
        using var log = Debug.Capture();
        // The three operations take the same arguments, so one test calls them by name. A public
        // overload of any of them would make this lookup ambiguous, and an exception inside the
        // operation would surface here and fail the test.
        typeof(AdsModule).GetMethod(operation)!.Invoke(ads, [null, null, "slot"]);
        Assert.Equal([line], log.Errors);
        Assert.Equal(calls, game.Scripted.Calls.Count);
    }

    [Fact]
    public void Ads_call_back_first_then_start_the_networks_and_pass_placements_and_rectangles_through()
    {
        using var game = ClientTestGame.WithScriptedHost();
        game.Scripted!.AnswerInitAtOnce = "{}";
        game.InFrame(() => ClientHostComponent.Create().Init(null));
        game.Host.Step();
        var ads = ClientHostComponent.Ins!.Ads;
        var bridge = game.Scripted;

        int before = bridge.Count("initAds");
        // Starts at -1 so that a callback that never runs cannot match. The callback stores the
        // number of initAds calls at its own moment: equal to the earlier count means it ran
        // first, and one more afterwards means the networks were then started.
        int inside = -1;
        new AdsModule().Init(() => inside = bridge.Count("initAds"));
        Assert.Equal(before, inside);
        Assert.Equal(before + 1, bridge.Count("initAds"));

        ads.ShowBanner("");
        var slot = OverlayRect(new Vector2(0, 960), new Vector2(540, 960));
        game.Host.Step();
        ads.ShowNative(slot, null, "native_slot");
        ads.UpdateAdsConfig();
        bridge.VideoReady = false;
        Assert.False(ads.IsVideoReady("skin"));

        Assert.Equal([""], bridge.Last("showBannerAds").Args);
        // The bridge takes the placement before the rectangle, the reverse of ShowNative's own
        // order, and the rectangle arrives already turned into text.
        Assert.Equal(["native_slot", "0|0|1|1"], bridge.Last("showNativeAds").Args);
        Assert.Equal(["""{"IsRemoveAds":false}"""], bridge.Last("updateAdsConfig").Args);
        Assert.Equal(["skin"], bridge.Last("isVideoAdsReady").Args);
    }
}
