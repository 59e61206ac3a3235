using Merla.Game.Tests.Battle.Fixtures;

namespace Merla.Game.Tests.Battle;

public sealed class LevelSceneTests
{
    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void Level_loads_and_runs_without_errors(string scene)
    {
        var level = new ScenesFixture(scene);
        level.Host.Frames(600);
        Assert.Empty(level.Errors);
        Assert.NotEmpty(level.GameManager.SpawnedEnemies);
    }
}
