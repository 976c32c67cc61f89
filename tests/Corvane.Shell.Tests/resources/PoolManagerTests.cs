/*
 * Tests PoolManager, which keeps idle copies of a template under a text key: the scene object's
 * name for a plain Transform, the full type name for a component. Each test starts with an empty
 * pool object and a "Coin" template, moves objects with Get, Init and BackToPool, and checks the
 * result through IdleCount.
 */
using Corvane.Engine;
using Corvane.Testing;

namespace Corvane.Shell.Tests.resources;

public sealed class PoolManagerTests : HostedTest
{
    private readonly PoolManager _pool;
    private readonly SceneObject _template;

    public PoolManagerTests()
    {
        _pool = new SceneObject("Pool").AddComponent<PoolManager>();
        _template = new SceneObject("Coin");
        _template.AddComponent<Marker>();
    }

    public sealed class Marker : Component
    {
    }

    /// <summary>
    /// Of five copies one is handed out, which leaves four idle; it stays a child of the pool, so
    /// the child count is still 5.
    /// </summary>
    [Fact]
    public void Get_on_a_new_pool_makes_five_copies_and_hands_out_the_first()
    {
        var got = _pool.Get(_template.Transform);

        Assert.True(got.SceneObject.ActiveSelf);
        Assert.NotSame(_template.Transform, got);
        Assert.Equal(4, _pool.IdleCount("Coin"));
        Assert.Equal(5, _pool.Transform.ChildCount);
        Assert.All(_pool.Transform.Children.Where(c => c != got), c => Assert.Equal(("Coin", false), (c.Name, c.SceneObject.ActiveSelf)));
        Assert.Same(_pool, PoolManager.Instance);
    }

    /// <summary>
    /// Count is both threshold and amount: two idle are fewer than three, so three are added,
    /// giving 5 and not 3.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5)] // a partly filled pool grows by count
    [InlineData(3, 3, 3)] // a pool holding count already is left alone
    [InlineData(0, 2, 2)]
    public void Init_adds_count_copies_unless_the_pool_holds_that_many(int idle, int count, int expected)
    {
        for (var i = 0; i < idle; i++)
        {
            _pool.BackToPool("Coin", SceneObject.Instantiate(_template).Transform);
        }

        _pool.Init(_template.Transform, count);

        Assert.Equal(expected, _pool.IdleCount("Coin"));
    }

    [Fact]
    public void An_object_returned_twice_is_listed_once_and_comes_back_idle_under_the_pool_name()
    {
        var got = _pool.Get(_template.Transform);
        // Detached first, so the parent check below proves that BackToPool attached it again.
        got.SetParent(null);

        _pool.BackToPool("Gem", got);
        _pool.BackToPool("Gem", got);

        Assert.Equal(1, _pool.IdleCount("Gem"));
        Assert.Equal(("Gem", false, _pool.Transform), (got.Name, got.SceneObject.ActiveSelf, got.Parent));
        Assert.Same(got, _pool.Get(new SceneObject("Gem").Transform));
        Assert.Equal(0, _pool.IdleCount("Gem"));
    }

    /// <summary>
    /// Returning the typed copy brings its pool from 4 to 5; Init with 7 then adds seven, making
    /// 12.
    /// </summary>
    [Fact]
    public void Plain_and_typed_pools_of_one_template_are_apart()
    {
        var marker = _template.GetComponent<Marker>()!;

        var plain = _pool.Get(_template.Transform);
        var typed = _pool.Get(marker);
        _pool.BackToPool(typed.GetComponent<Marker>()!);

        Assert.Equal(4, _pool.IdleCount("Coin"));
        Assert.Equal(5, _pool.IdleCount(typeof(Marker).FullName!));
        Assert.Equal(typeof(Marker).FullName, typed.Name);
        Assert.NotSame(plain, typed);
        _pool.Init(marker, 7);
        Assert.Equal(12, _pool.IdleCount(typeof(Marker).FullName!));
    }
}
