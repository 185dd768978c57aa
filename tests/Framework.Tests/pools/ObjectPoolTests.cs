/*
 * Covers ScenePool, which builds, hands out and takes back copies of one template, and
 * ObjectPoolManager, which keeps pools by key. The pool returns inactive copies, while the manager
 * activates them and passes over any that were destroyed while idle. Counters and captured log
 * lines show how many copies were built, taken and parked.
 */
using System.Numerics;
using Engine;

namespace Orvane.Tests;

public class ObjectPoolTests : FrameworkTestBase
{
    private int m_built;

    /// <summary>
    /// Each run of the factory raises m_built, which lets the tests count the copies really built.
    /// The position differs from zero, so a template placement can be recognized.
    /// </summary>
    private Template Coin() => new("Coin", () =>
    {
        m_built++;
        var go = new GameObject("Coin");
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        return go;
    });

    [Fact]
    public void A_pool_of_three_grows_by_five_on_the_fourth_get()
    {
        var pool = new ScenePool(Coin(), 3, null);
        Assert.Equal(3, m_built);
        Assert.Equal("ScenePool - Coin", pool.Root!.Name);
        var taken = Enumerable.Range(0, 3).Select(_ => pool.Get()!).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.All(taken, c => Assert.False(c.ActiveSelf));
        Assert.Equal(3, pool.ActiveCount);
        // No idle copy is left for the fourth request, so the pool builds five more: 3 + 5 = 8
        // built, of which 4 are taken.
        pool.Get();
        Assert.Equal(8, pool.MaxInitializeCount);
        Assert.Equal(4, pool.ActiveCount);
        Assert.Equal(8, m_built);
    }

    [Fact]
    public void Recycling_parks_a_copy_once_keeping_its_local_placement()
    {
        var pool = new ScenePool(Coin(), 1, null);
        var copy = pool.Get()!;
        copy.SetActive(true);
        // Takes the copy out of the pool's root, so that the parent check below proves Recycle put
        // it back.
        copy.Transform.SetParent(null);
        copy.Transform.LocalPosition = new Vector3(5, 5, 0);
        pool.Recycle(copy);
        // The repeated call must change nothing. Were the copy parked twice, IdleCount would be 2
        // and two later requests could receive the same object.
        pool.Recycle(copy);
        Assert.Equal(1, pool.IdleCount);
        Assert.False(copy.ActiveSelf);
        Assert.Same(pool.Root!.Transform, copy.Transform.Parent);
        // The copy keeps the placement it had when recycled, not the template's (0, 1, 0), so a
        // caller that needs a fixed position must set it after Get.
        Assert.Equal(new Vector3(5, 5, 0), copy.Transform.LocalPosition);
        pool.Spawn(0);
        Assert.Contains(Lines(LogLevel.Info), l => l.Contains("enough"));
    }

    [Fact]
    public void A_pool_without_template_logs_and_stays_unusable()
    {
        var pool = new ScenePool(null, 3, null);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("template of the pool is missing"));
        Assert.False(pool.IsUsable);
        Assert.Null(pool.Get());
        Assert.Equal(0, pool.MaxInitializeCount);
    }

    [Fact]
    public void The_manager_skips_copies_destroyed_while_idle_and_activates_what_it_hands_out()
    {
        var manager = ObjectPoolManager.I!;
        manager.AddPool("coin", Coin(), 3);
        manager.AddPool("coin", Coin(), 10);   // an existing key is kept
        Assert.Equal(3, manager.GetInitializeSize("coin"));
        var root = manager.Transform.GetChild(0);
        // Destroys two of the three idle copies behind the pool's back; Get then has to pass over
        // them to reach the one still alive.
        GameObject.Destroy(root.GetChild(0).GameObject);
        GameObject.Destroy(root.GetChild(1).GameObject);
        Frame();

        var copy = manager.Get("coin");
        Assert.NotNull(copy);
        Assert.True(copy!.ActiveSelf);
        Assert.False(copy.IsDestroyed);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("'coin'") && l.Contains("2 idle copies"));

        manager.Recycle("coin", copy);
        Assert.False(copy.ActiveSelf);
        manager.PrintPoolObjectActiveCount();
        // One of three copies is idle after the recycle, so 3 - 1 = 2 are counted as taken; the
        // two destroyed copies remain in that number.
        Assert.Contains("Total: 2/3", Lines(LogLevel.Info));
        Assert.Contains(Lines(LogLevel.Info), l => l.StartsWith("coin: 2/3"));

        Assert.Null(manager.Get("none"));
        var stray = new GameObject("stray");
        // With no pool to take the object, Recycle destroys it, which shows after the next frame.
        // A null copy is tolerated.
        manager.Recycle("none", stray);
        manager.Recycle("coin", null);
        Frame();
        Assert.True(stray.IsDestroyed);
        Assert.Equal(3, Lines(LogLevel.Warning).Count());

        manager.Clear();
        Frame();
        Assert.False(manager.HasPool("coin"));
        Assert.Equal(0, manager.GetInitializeSize("coin"));
        Assert.True(copy.IsDestroyed);
    }
}
