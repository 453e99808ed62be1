using Seafloor.Engine.Core;
using Seafloor.Engine.Rendering;

namespace Seafloor.Game.Gameplay;

/// <summary>Gives an eatable item one of three animation variants (1, 2 or 3), drawn once before its first frame.</summary>
public sealed class EatableAnimations : Component
{
    public Animator? characterAnimator;

    protected override void OnFirstFrame()
    {
        if (characterAnimator is null)
        {
            Logger.LogError($"{Name}: the eatable item has no animation controller");
            return;
        }
        characterAnimator.SetInteger("Animation", World.Random.Range(1, 4));
    }
}
