/*
 * Checks the coin pool's order of hand-out, its growth and its creation on demand. Copies wait
 * inactive in a queue; GetObject activates the oldest, or makes a fresh one when the queue is
 * empty, and ReturnObject deactivates a copy and queues it again.
 */
using System.Numerics;
using Vantora.Betting;
using Vantora.Engine;
using Vantora.Engine.Drawing;
using Vantora.Tests.Foundation;

namespace Vantora.Tests.Betting;

[Collection("Runtime")]
public sealed class ObjectPoolUtilTests : AppTestBase
{
    [Fact]
    public void The_pool_hands_out_its_copies_oldest_first_then_fresh_ones()
    {
        var template = new SceneObject("Coin100");
        template.AddComponent<ShapeRenderer>();
        var pool = template.AddComponent<ObjectPoolUtil>();
        pool.InitializePool(template, 3);
        Assert.Equal(3, pool.pool.Count);
        Assert.All(pool.pool, c => Assert.False(c.ActiveSelf));
        // The scale reaches the copies waiting in the pool: the third taken has 22, while the
        // fourth, made after the pool ran dry, has 1.
        pool.SetLocalScale(22f);
        var first = pool.pool.Peek();

        var taken = Enumerable.Range(0, 4).Select(_ => pool.GetObject()).ToList();
        Assert.Same(first, taken[0]);
        Assert.Equal(new Vector3(22), taken[2].Transform.LocalScale);
        Assert.All(taken, c => Assert.True(c.ActiveSelf));
        Assert.Empty(pool.pool);
        Assert.Equal(Vector3.One, taken[3].Transform.LocalScale);

        pool.ReturnObject(taken[1]);
        Assert.False(taken[1].ActiveSelf);
        Assert.Same(taken[1], pool.GetObject());
    }

    [Fact]
    public void A_template_without_a_pool_gets_one_on_first_use_and_its_copies_are_no_pools()
    {
        var template = new SceneObject("Coin10");
        var pool = ObjectPoolUtil.For(template);
        Assert.Same(pool, ObjectPoolUtil.For(template));
        Assert.Equal(ObjectPoolUtil.DefaultPoolSize, pool.pool.Count);
        var coin = pool.GetObject();
        // A copy carries the pool component too, but with no template and an empty queue, so
        // copying does not breed further pools.
        Assert.Null(coin.GetComponent<ObjectPoolUtil>()!.template);
        Assert.Empty(coin.GetComponent<ObjectPoolUtil>()!.pool);
        Assert.Equal(ObjectPoolUtil.DefaultPoolSize - 1, pool.pool.Count);
    }
}
