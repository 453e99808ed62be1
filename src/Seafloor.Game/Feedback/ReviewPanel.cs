using System.Numerics;
using Seafloor.Engine.Core;
using Seafloor.Engine.Ui;

namespace Seafloor.Game.Feedback;

/// <summary>The rating panel's stars, their two colours and the star the player chose.</summary>
public sealed class ReviewPanel : Component
{
    public static ReviewPanel? Instance => World.Designated<ReviewPanel>();

    public Vector4 selectedStarsColor = new(1, 0, 0, 1);
    public Vector4 unSelectedStarsColor = new(1, 1, 1, 1);
    public List<UiImage> ratingStars = new();
    public UiButton? submitStarsButton;

    // Zero-based index of the chosen star; the star count is this plus one.
    public int _numberOfStars;

    protected override void OnCreated() => World.Designate(this);

    protected override void OnFirstFrame()
    {
        // Until the player presses a star all five count as chosen, but none is lit: five lit
        // stars beside a greyed Submit read as a rating already given.
        _numberOfStars = 4;
        foreach (var star in ratingStars) star.Color = unSelectedStarsColor;
    }
}
