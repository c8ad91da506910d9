/*
 * Checks LerpByTime.DoIntLerp, which counts a Text up from one whole number to another over a span
 * of game time. The tests start a count on a text in a UiScene, advance the host by frames or
 * seconds, and read the text back. They cover the normal course, calls with nothing to count up, a
 * text switched off midway and a second count on the same text.
 */
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;
using Clingshot.Util.UI;
using Microsoft.Xna.Framework;

namespace Clingshot.Game.Tests.UI;

public class LerpByTimeTests
{
    private static Text NewText(UiScene ui, string value)
    {
        var text = ui.Element("Coins", new Vector2(200, 60)).AddComponent<Text>();
        text.Value = value;
        return text;
    }

    [Fact]
    public void A_count_up_shows_the_old_value_at_once_whole_numbers_between_and_exactly_the_new_value_after_its_game_time()
    {
        using var ui = new UiScene();
        // Differs from the count's start of 100, so the first check shows that the old value is
        // written at once.
        var text = NewText(ui, "7");
        Time.TimeScale = 0.5f;                                  // game time runs at half speed: 0.5 s takes a real second

        LerpByTime.DoIntLerp(text, 100, 150, 0.5f);
        Assert.Equal("100", text.Value);

        var shown = new List<int>();
        for (int frame = 0; frame < 54; frame++) { ui.Host.Step(); shown.Add(int.Parse(text.Value)); }   // 0.45 s of game time
        // Pairs each frame's value with the next. Equal neighbours are allowed, since a whole
        // number may stay for several frames.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second), "the count never goes down");
        Assert.Contains(shown, v => v > 100 && v < 150);
        Assert.DoesNotContain(150, shown);

        // Another 0.2 s at half speed brings the 0.45 s to 0.55 s, just past the end of the count.
        ui.Host.RunFor(0.2);
        Assert.Equal("150", text.Value);
        ui.Host.RunFor(0.5);
        Assert.Equal("150", text.Value);
    }

    [Theory]
    [InlineData(150, 150)]
    [InlineData(160, 150)]
    public void A_count_that_would_not_go_up_leaves_the_text_alone(int oldV, int newV)
    {
        using var ui = new UiScene();
        var text = NewText(ui, "keep");
        // The text is no number, so anything written by the count, even its final value, would
        // show.
        LerpByTime.DoIntLerp(text, oldV, newV, 0.5f);
        ui.Host.RunFor(1);
        Assert.Equal("keep", text.Value);
    }

    [Fact]
    public void A_count_stops_when_its_text_is_switched_off()
    {
        using var ui = new UiScene();
        var text = NewText(ui, "0");
        LerpByTime.DoIntLerp(text, 0, 1000, 1f);
        ui.Host.RunFor(0.3);
        text.GameObject.SetActive(false);
        // Taken right after switching off, about 0.3 s into a count of 1 s. The further second
        // would be enough to finish, and the last check makes sure the count had not already
        // ended.
        var frozen = text.Value;
        ui.Host.RunFor(1);
        Assert.Equal(frozen, text.Value);
        Assert.NotEqual("1000", frozen);
    }

    [Fact]
    public void A_new_count_on_the_same_text_replaces_the_running_one()
    {
        using var ui = new UiScene();
        var text = NewText(ui, "0");
        LerpByTime.DoIntLerp(text, 0, 100, 1f);
        ui.Host.RunFor(0.2);
        LerpByTime.DoIntLerp(text, 100, 130, 0.2f);
        // Runs to about 1.7 s, past the 1 s at which the first count would have written its 100
        // over the 130.
        ui.Host.RunFor(1.5);
        Assert.Equal("130", text.Value);                        // not the older count's 100, arriving later
    }
}
