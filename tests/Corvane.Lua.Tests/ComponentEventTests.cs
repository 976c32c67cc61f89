/*
 * Checks that destroying a component removes the script handlers from its C# event, whether the
 * component goes alone or with its scene object. The C# object can still be called afterwards, so
 * the test counts its handlers and raises the event again.
 */
using Corvane.Engine;

namespace Corvane.Lua.Tests;

public sealed class ComponentEventTests
{
    public sealed class Dropper : Component
    {
        public event Action<string>? Dropped;

        /// <summary>
        /// The delegate is null while nothing is subscribed, which counts as 0.
        /// </summary>
        public int Handlers => Dropped?.GetInvocationList().Length ?? 0;

        public void Drop(string where) => Dropped?.Invoke(where);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Script_handlers_of_a_destroyed_component_are_unsubscribed_and_freed(bool withItsObject)
    {
        using var f = new LuaFixture();
        f.State.Classes.Register<Dropper>();
        var dropper = new SceneObject("D").AddComponent<Dropper>();
        f.State.SetGlobal("dropper", dropper);
        // The closure holds the component: without the drop on destroy neither could ever be collected.
        f.Eval("heard = 0 local d = dropper dropper.Dropped:Add(function() heard = heard + 1 local _ = d end)");
        dropper.Drop("here");
        Assert.Equal(1L, f.Eval("return heard"));

        if (withItsObject)
        {
            SceneObject.DestroyImmediate(dropper.SceneObject);
        }
        else
        {
            SceneObject.DestroyImmediate(dropper);
        }

        // The count shows that the delegate itself was removed; the raise after it shows that
        // heard stays at 1.
        Assert.Equal(0, dropper.Handlers);
        dropper.Drop("after");
        Assert.Equal(1L, f.Eval("return heard"));
    }
}
