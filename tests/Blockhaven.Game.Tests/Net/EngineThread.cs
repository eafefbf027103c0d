/*
 * Runs delegates one at a time on a single background thread, in the order they were queued, and
 * keeps each caller blocked until its own delegate is done.
 */
using System.Collections.Concurrent;

namespace Blockhaven.Game.Tests.Net;

/// <summary>A thread of its own for one engine: everything done to that engine is handed to it and waited for.</summary>
internal sealed class EngineThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;

    public EngineThread(string name)
    {
        _thread = new Thread(() =>
        {
            foreach (var a in _work.GetConsumingEnumerable()) a();
        }) { IsBackground = true, Name = name };
        _thread.Start();
    }

    public T Run<T>(Func<T> f)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        // The catch keeps a failing delegate from ending the loop; the caller gets the failure
        // rethrown. Don't call Run from inside a delegate: the thread would wait for itself.
        _work.Add(() =>
        {
            try { result = f(); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure != null) throw new InvalidOperationException("on " + _thread.Name, failure);
        return result;
    }

    public void Run(Action a) => Run(() => { a(); return 0; });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread.Join();
    }
}
