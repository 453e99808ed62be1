namespace Seafloor.Engine.Tests.Ui;

/// <summary>Screen orders as a game might name them, from the bottom.</summary>
internal static class Orders
{
    public const int LevelPanel = 1;
    public const int RatingPrompt = 2;
    public const int PauseMenu = 3;
    public const int ReviewSheet = 4;
    public const int Advertisement = 5;
}
