using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Gameplay;

/// <summary>Gives an animated item one of its animation variants, drawn once before its first frame.</summary>
public sealed class ConsumableProductsAnimation : Component
{
#pragma warning disable IDE1006 // the game's fixed name
    private const string _animationName = "AnimationNumber";
#pragma warning restore IDE1006

    public Animator? characterAnimator;

    // Variants are drawn from the half-open range [_startingRange, _endingRange).
    public int _startingRange = 1;
    public int _endingRange = 5;

    protected override void OnFirstFrame()
    {
        if (characterAnimator is null)
        {
            Logger.LogError($"{Name}: the animated item has no animation controller");
            return;
        }
        characterAnimator.SetInteger(_animationName, World.Random.Range(_startingRange, _endingRange));
    }
}
