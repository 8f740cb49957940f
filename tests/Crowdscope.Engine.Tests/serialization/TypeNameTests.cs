namespace Crowdscope.Engine.Tests;

public class TypeNameTests
{
    /// <summary>Keeps a private helper type whose short name is that of a component the files name.</summary>
    public static class Keeper
    {
        public static object Make() => new Part();

        private sealed class Part
        {
        }
    }

    [Fact]
    public void A_private_nested_type_does_not_make_a_component_s_short_name_ambiguous()
    {
        var types = new ComponentTypeRegistry(typeof(TypeNameTests).Assembly);
        Assert.Equal("Part", types.NameOf(typeof(SceneFixtures.Part)));
        Assert.True(types.TryResolveComponent("Part", out var type, out _));
        Assert.Equal(typeof(SceneFixtures.Part), type);
        Assert.NotNull(Keeper.Make());
    }
}
