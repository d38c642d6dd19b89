/*
 * Exercises the object pool through its cycle of adding, taking and giving back. NewPool fills a
 * pool with named objects and also returns them as an array, so a test can compare what the pool
 * hands out by reference. GameRandom is seeded before drawing where the starting entry matters,
 * which makes those runs repeatable.
 */
using Velorun.Engine;
using Velorun.Foundation;

namespace Velorun.Game.Tests.Foundation;

public sealed class PoolTests : IDisposable
{
    private readonly FoundationScene scene = new();

    public void Dispose() => scene.Dispose();

    private static (Pool Pool, GameObject[] Objects) NewPool(int count)
    {
        var pool = new Pool(count);
        var objects = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = new GameObject("p" + i);
            pool.AddObject(objects[i]);
        }
        return (pool, objects);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_only_free_entry_is_found_whatever_the_random_start_and_then_none_is_left(int seed)
    {
        GameRandom.Seed(seed);
        var (pool, objects) = NewPool(3);
        // With entries 0 and 2 marked used, just entry 1 can be handed out, so a search starting
        // at 2 has to wrap round to reach it.
        pool.SetUsedObject(objects[0]);
        pool.SetUsedObject(objects[2]);

        Assert.Same(objects[1], pool.GetFreeObject());
        Assert.False(pool.pool[1].isFree);
        Assert.Null(pool.GetFreeObject());
    }

    [Fact]
    public void Requests_start_at_random_entries_so_all_objects_get_handed_out_first()
    {
        GameRandom.Seed(7);
        var firsts = new HashSet<GameObject>();
        var (pool, objects) = NewPool(4);

        for (var i = 0; i < 100; i++)
        {
            var got = pool.GetFreeObject()!;
            firsts.Add(got);
            // Giving the object back each round keeps all four entries free, so the next result
            // depends on the random start and not on what was taken before.
            pool.SetFreeObject(got);
        }

        Assert.Equal(objects.Length, firsts.Count);
    }

    [Fact]
    public void An_empty_pool_has_nothing_to_give()
    {
        // The argument sets room for entries but creates no objects.
        Assert.Null(new Pool(8).GetFreeObject());
    }

    [Fact]
    public void Freeing_moves_the_object_to_the_scene_root_and_makes_it_available_again()
    {
        var (pool, objects) = NewPool(1);
        var parent = new GameObject("parent");
        var taken = pool.GetFreeObject()!;
        taken.Transform.SetParent(parent.Transform);

        pool.SetFreeObject(taken);

        Assert.Null(taken.Transform.Parent);
        Assert.Same(objects[0], pool.GetFreeObject());
    }
}
