using System.Numerics;
using Vantora.Engine;

namespace Vantora.Betting;

/// <summary>
/// Ready copies of one chip template, so that the first coins of a round cost no copying. It never runs dry: an
/// empty pool makes a fresh copy.
/// </summary>
public sealed class ObjectPoolUtil : Component
{
    public const int DefaultPoolSize = 10;

    public SceneObject? template;
    public int initialPoolSize = DefaultPoolSize;
    public Queue<SceneObject> pool = new();

    /// <summary>
    /// The pool of a chip template, made with the usual ten copies when the table has not given it one, so a table
    /// that skips the pools at its start still throws coins.
    /// </summary>
    public static ObjectPoolUtil For(SceneObject template)
    {
        var existing = template.GetComponent<ObjectPoolUtil>();
        if (existing is not null && existing.template is not null) return existing;
        var made = existing ?? template.AddComponent<ObjectPoolUtil>();
        made.InitializePool(template, DefaultPoolSize);
        return made;
    }

    public void InitializePool(SceneObject template, int size)
    {
        this.template = template;
        initialPoolSize = size;
        for (var i = 0; i < size; i++) pool.Enqueue(MakeCopy(active: false));
    }

    /// <summary>The oldest ready copy, switched on; a fresh one when none is left (or one was destroyed meanwhile).</summary>
    public SceneObject GetObject()
    {
        while (pool.Count > 0)
        {
            var ready = pool.Dequeue();
            if (ready.IsDestroyed) continue;
            ready.SetActive(true);
            return ready;
        }
        return MakeCopy(active: true);
    }

    public void ReturnObject(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.SetActive(false);
        pool.Enqueue(obj);
    }

    public void SetLocalScale(float scale)
    {
        foreach (var o in pool)
            if (!o.IsDestroyed) o.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    SceneObject MakeCopy(bool active)
    {
        var source = template ?? Object;
        var copy = SceneObject.Instantiate(source);
        copy.SetActive(active);
        return copy;
    }

    protected override void OnCloned(Component source)
    {
        // A copy of a template is a coin, not a second pool: it must not share or refill the template's queue.
        template = null;
        pool = new Queue<SceneObject>();
    }
}
