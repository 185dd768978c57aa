/// <summary>
/// Pins the camera's view size under default settings: 10 for near targets, 20 for far ones, linear
/// between, so 25 gives 15.
/// </summary>
public class CameraZoomTests : GameTestBase
{
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 10f)]
    [InlineData(25f, 15f)]
    [InlineData(40f, 20f)]
    [InlineData(90f, 20f)]
    public void View_size_follows_distance_between_the_bounds(float distance, float size)
    {
        var settings = new GameSettings();
        Assert.Equal(size, MultipleTargetCameraController.SizeForDistance(distance, settings), 3);
    }
}
