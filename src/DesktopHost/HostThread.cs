using System.Diagnostics;

namespace Clingshot.DesktopHost;

/// <summary>
/// The host's own thread, where its answers are made, as a phone host answers from its own threads. Work is run
/// in due order after its delay; what it hands back to the game is posted to the game loop.
/// </summary>
internal sealed class HostThread : IDisposable
{
    private readonly PriorityQueue<Action, (long Due, long Seq)> _queue = new();
    private readonly object _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Thread _thread;
    private long _seq;
    private bool _stopped;

    public HostThread()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Desktop native host" };
        _thread.Start();
    }

    public void Schedule(TimeSpan delay, Action work)
    {
        var due = _clock.ElapsedTicks + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        lock (_gate)
        {
            if (_stopped) return;
            _queue.Enqueue(work, (due, _seq++));
            Monitor.Pulse(_gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            Action work;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (_queue.TryPeek(out _, out var key))
                    {
                        var wait = key.Due - _clock.ElapsedTicks;
                        if (wait <= 0) break;
                        Monitor.Wait(_gate, TimeSpan.FromSeconds(wait / (double)Stopwatch.Frequency));
                    }
                    else Monitor.Wait(_gate);
                }
                work = _queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { Console.Error.WriteLine($"[DesktopHost] {e}"); }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _queue.Clear();
            Monitor.Pulse(_gate);
        }
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
