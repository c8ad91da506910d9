using System.Collections;
using System.Globalization;
using Clingshot.Engine.Core;
using Clingshot.Engine.UI;

namespace Clingshot.Util.UI;

/// <summary>Numbers that count up on a text.</summary>
public static class LerpByTime
{
    /// <summary>
    /// Counts the number on <paramref name="text"/> up from <paramref name="oldV"/> to <paramref name="newV"/> over
    /// <paramref name="time"/> seconds of game time, in whole numbers; a count that would not go up leaves the text
    /// alone. A new count on the same text replaces one still running, so the text ends on the latest value.
    /// </summary>
    public static void DoIntLerp(Text text, int oldV, int newV, float time)
    {
        ArgumentNullException.ThrowIfNull(text);
        var widget = text.GetComponent<TextDoIntLerpWidget>() ?? text.GameObject.AddComponent<TextDoIntLerpWidget>();
        if (oldV >= newV) return;
        widget.StopAllCoroutines();
        widget.StartCoroutine(Count(text, oldV, newV, time));
    }

    private static IEnumerator Count(Text text, int oldV, int newV, float time)
    {
        float t = 0;
        while (t < time)
        {
            text.Value = ((int)(oldV + (newV - (float)oldV) * (t / time))).ToString(CultureInfo.InvariantCulture);
            t += Time.DeltaTime;
            yield return null;
        }
        text.Value = newV.ToString(CultureInfo.InvariantCulture);
    }
}
