/*
 * Tests object pools that are filled by Prepare, lend copies through TakeItem and accept them back
 * through TakeBackItem. PoolManager finds registered pools by id, so RegisterPool must come before
 * its Prepare. The template carries a PoolNotice, which records the notices a pool sends when its
 * third constructor argument is true.
 */
using Zov.Engine;
using Zov.Game;
using Zov.Game.Core;

namespace Zov.Game.Tests.Core;

public sealed class PoolNotice : MonoBehaviour
{
    public readonly List<string> Got = new();

    /// <summary>
    /// Nothing here calls this private method directly; the pool's notice reaches it by name, so
    /// renaming it would silence the record.
    /// </summary>
    private void OnPoolTake(object? id) => Got.Add("take:" + id);

    private void OnPoolTakeBack(object? id) => Got.Add("back:" + id);
}

public class PoolTests : CoreEngineTest
{
    private static GameObject Template()
    {
        var t = new GameObject("Customer");
        t.AddComponent<PoolNotice>();
        return t;
    }

    [Fact]
    public void PreparedCopiesAreHandedOutLastFirst()
    {
        var pool = new DefaultPool(7, Template(), false);
        PoolManager.Instance!.RegisterPool(pool);
        PoolManager.Instance.Prepare(7, 3);

        Assert.Equal("Customer_Pool", pool.PoolObjectParent.gameObject.name);
        Assert.Same(PoolManager.Instance.transform, pool.PoolObjectParent.parent);
        var taken = Enumerable.Range(0, 3).Select(_ => pool.TakeItem()!).ToList();
        // Copies are numbered from 0 and leave last in, first out.
        Assert.Equal(new[] { "Customer_2", "Customer_1", "Customer_0" }, taken.Select(t => t.name));
        Assert.All(taken, t => Assert.True(t.activeSelf));
        // An exhausted pool returns null and does not grow.
        Assert.Null(pool.TakeItem());
        Assert.Empty(taken[0].GetComponent<PoolNotice>()!.Got);

        pool.TakeBackItem(taken[1]);
        Assert.False(taken[1].activeSelf);
        Assert.Same(taken[1], pool.TakeItem());
    }

    [Fact]
    public void NoticesCarryThePoolId()
    {
        var pool = new DefaultPool(42, Template(), true);
        // The pool is prepared directly, so it needs no registration.
        pool.Prepare(1);
        var go = pool.TakeItem()!;
        pool.TakeBackItem(go);
        Assert.Equal(new[] { "take:42", "back:42" }, go.GetComponent<PoolNotice>()!.Got);
    }

    [Fact]
    public void ClearedPoolsAreGone()
    {
        var manager = PoolManager.Instance!;
        var pool = new DefaultPool(1, Template(), false);
        manager.RegisterPool(pool);
        pool.Prepare(2);
        // One copy is out on loan while the pools are cleared, and it must be destroyed as well.
        var outside = pool.TakeItem()!;

        manager.ClearAllPool();
        manager.UnregisterAllRegisteredPool();
        Host.Step();

        Assert.Null(manager.GetPool(1));
        Assert.False(outside.IsAlive());
        // For an unknown id GetPool returns null, but Prepare throws.
        Assert.Throws<KeyNotFoundException>(() => manager.Prepare(1, 3));
    }
}
