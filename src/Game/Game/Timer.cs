using System.Collections;
using Clingshot.Engine.Core;

namespace Clingshot.Game;

/// <summary>Delayed work in game time, owned by a component: it stands still at time scale 0 and dies with its owner.</summary>
public static class Timer
{
    /// <summary>Calls <paramref name="task"/> after <paramref name="delay"/> seconds of game time, unless the owner's routines are stopped first.</summary>
    public static Coroutine WaitToDo(Component owner, float delay, Action task) => owner.StartCoroutine(Wait(delay, task));

    private static IEnumerator Wait(float delay, Action task)
    {
        yield return new WaitForSeconds(delay);
        task();
    }
}
