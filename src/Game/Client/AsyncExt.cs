using Clingshot.Engine.Core;

namespace Clingshot.Client;

/// <summary>Walks that wait for each step to call back before taking the next.</summary>
public static class AsyncExt
{
    /// <summary>
    /// Calls <paramref name="block"/> with each item and a callback that visits the next one; <paramref name="cb"/>
    /// runs after the last. A visit that never calls its callback ends the walk there. A callback made before
    /// <paramref name="block"/> returns goes on down the same call stack.
    /// </summary>
    public static void ForEachAsync<T>(IEnumerable<T> items, Action<T, Action> block, Action? cb)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(block);
        Visit(items.GetEnumerator(), block, cb);
    }

    private static void Visit<T>(IEnumerator<T> it, Action<T, Action> block, Action? cb)
    {
        if (!it.MoveNext())
        {
            it.Dispose();
            cb?.Invoke();
            return;
        }
        var item = it.Current;
        var called = false;
        block(item, () =>
        {
            // A step that calls back twice must not start the rest of the walk twice.
            if (called)
            {
                Debug.LogError($"ForEachAsync: the step for {item} called back a second time; ignored");
                return;
            }
            called = true;
            Visit(it, block, cb);
        });
    }
}
