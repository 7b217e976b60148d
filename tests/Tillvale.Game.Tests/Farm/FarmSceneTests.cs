using Tillvale.Game.Scenes;

namespace Tillvale.Game.Tests.Farm;

public class FarmSceneTests
{
    [Fact]
    public void Smoke()
    {
        using var host = FarmFixture.Open();
        var errors = host.Engine.Log.Recent.Where(l => l.Level >= Platform.Services.LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Empty(errors);
        Assert.Equal(SceneNames.Map01, host.Engine.Scenes.ActiveName);
    }
}
