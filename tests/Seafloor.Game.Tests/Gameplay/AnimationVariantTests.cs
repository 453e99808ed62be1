/*
 * Checks which animation variant numbers the item components write into their animator.
 * DrawVariants spawns many items in one seeded world, runs a single frame and gathers the distinct
 * values, which the tests compare with the exact expected set. The last test covers a component
 * whose animator was never assigned.
 */
using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Gameplay;

namespace Seafloor.Game.Tests.Gameplay;

public class AnimationVariantTests
{
    /// <summary>
    /// With 300 items, missing one of four equally likely variants is practically impossible, so
    /// comparing sets catches both a value out of range and a value that is never drawn.
    /// </summary>
    private static HashSet<int> DrawVariants(Func<SceneObject, Animator, Component> attach, string parameter)
    {
        using var t = new TestWorld(seed: 11);
        var animators = new List<Animator>();
        for (var i = 0; i < 300; i++)
        {
            var item = new SceneObject("item " + i);
            var animator = item.AddComponent<Animator>();
            attach(item, animator);
            t.World.Add(item);
            animators.Add(animator);
        }
        t.Host.RunFrame();
        return animators.Select(a => a.GetInteger(parameter)).ToHashSet();
    }

    [Fact]
    public void Collectible_variant_is_drawn_from_one_up_to_but_not_including_five()
    {
        var seen = DrawVariants((o, a) => o.AddComponent(new ConsumableProductsAnimation { characterAnimator = a }), "AnimationNumber");
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.Order());
    }

    [Fact]
    public void Collectible_variant_follows_a_range_set_by_the_template()
    {
        // The end is exclusive, so a range from 3 to 4 leaves 3 as the sole outcome.
        var seen = DrawVariants((o, a) => o.AddComponent(new ConsumableProductsAnimation
        {
            characterAnimator = a,
            _startingRange = 3,
            _endingRange = 4,
        }), "AnimationNumber");
        Assert.Equal(new[] { 3 }, seen);
    }

    [Fact]
    public void Eatable_variant_is_one_two_or_three()
    {
        var seen = DrawVariants((o, a) => o.AddComponent(new EatableAnimations { characterAnimator = a }), "Animation");
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
    }

    [Fact]
    public void A_missing_animation_controller_is_reported_in_one_line()
    {
        using var t = new TestWorld();
        t.Add("plain").AddComponent(new EatableAnimations());
        t.Host.RunFrame();
        var error = Assert.Single(t.Errors);
        Assert.StartsWith("ERROR: ", error);
    }
}
