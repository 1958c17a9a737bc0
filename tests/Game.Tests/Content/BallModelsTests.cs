/*
 * Loads each ball's model and icon from the repository's own content and checks that the model can
 * be drawn and turned and that the icon is 64 wide.
 */
using Runtime.Content;
using Runtime.Rendering;

namespace Game.Tests.Content;

[Collection("Engine")]
public class BallModelsTests
{
    [Theory]
    [InlineData("ball_red")]
    [InlineData("ball_gold")]
    [InlineData("ball_striped")]
    public void Each_ball_has_a_model_that_rotates_and_an_icon(string id)
    {
        using var engine = RepositoryContent.Engine(out var errors);
        var ball = engine.Resources.Load<Template>("Balls/Models/" + id)!.Instantiate();
        Assert.NotNull(ball.GetComponent<Game.Match.BallAutoRotator>());
        Assert.NotEmpty(ball.GetComponentsInChildren<MeshRenderer>());
        var icon = engine.Resources.Load<Texture2D>("UI/Icons/Balls/" + id + "_icon");
        Assert.Equal(64, icon!.Width);
        // Checked last, so that errors gathered while loading either asset fail the test too.
        Assert.Empty(errors);
    }
}
