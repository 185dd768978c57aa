/// <summary>Screen names written into analytics events.</summary>
public enum GameView
{
    HomeView = 0,
    RoomView = 1,
    LoadingView = 2,
    SelectView = 3,
    StoreView = 4,
    ResultView = 5,
}
