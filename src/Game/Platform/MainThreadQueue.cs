using Haulroad.Engine;

namespace Haulroad.Game.Platform;

/// <summary>
/// Callbacks of the outside services, run on the main thread at the start of the next frame,
/// before any component. Posting is safe from any thread; a callback posted while the queue is
/// being drained runs in the frame after.
/// </summary>
public static class MainThreadQueue
{
    public static void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Runtime.GetModule<QueueModule>().Post(callback);
    }

    /// <summary>
    /// A poster tied to the current run: a callback posted after the run has ended goes nowhere,
    /// instead of into a later run.
    /// </summary>
    internal static Action<Action> PosterForThisRun() => Runtime.GetModule<QueueModule>().Post;

    /// <summary>Callbacks waiting for the next frame.</summary>
    public static int Pending => Runtime.FindModule<QueueModule>()?.Count ?? 0;

    private sealed class QueueModule : EngineModule
    {
        private readonly Lock gate = new();
        private List<Action> incoming = [];
        private List<Action> draining = [];

        public int Count
        {
            get
            {
                lock (gate)
                    return incoming.Count;
            }
        }

        public void Post(Action a)
        {
            lock (gate)
                incoming.Add(a);
        }

        protected override void BeginFrame()
        {
            lock (gate)
            {
                if (incoming.Count == 0)
                    return;
                (incoming, draining) = (draining, incoming);
            }

            foreach (var a in draining)
            {
                try
                {
                    a();
                }
                catch (Exception e)
                {
                    Runtime.ReportComponentException(e);
                }
            }

            draining.Clear();
        }
    }
}
