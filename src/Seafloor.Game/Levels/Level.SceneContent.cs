namespace Seafloor.Game.Levels;

// Kept for scene content, which may call it; the level places its enemies itself as it is built.
public partial class Level
{
    public void OnEnemyInstantiate() => OnEnemyInstantiateChecked();
}
