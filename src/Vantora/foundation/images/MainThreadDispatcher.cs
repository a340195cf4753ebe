using Vantora.Engine;

namespace Vantora.Foundation;

/// <summary>
/// Runs actions on the main thread at the next frame, in the order queued, from any thread. It stands on the
/// runtime's own queue, which is drained once per frame whether or not a dispatcher object is awake.
/// </summary>
public sealed class MainThreadDispatcher : Component
{
    public static MainThreadDispatcher? Instance;

    static MainThreadDispatcher() => Runtime.RegisterStaticReset(() => Instance = null);

    public static void Enqueue(Action action) => Runtime.Current.Queue.Enqueue(action);

    protected override void Awake()
    {
        // The first copy keeps the name and survives; a later one stays in its scene, sharing the same queue.
        if (Instance is { IsDestroyed: false }) return;
        Instance = this;
        SceneObject.KeepAcrossLoads(Object);
    }
}
