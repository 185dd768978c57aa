namespace Engine;

public static class DisposableExtensions
{
    /// <summary>Disposes the subscription or timer when <paramref name="owner"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        owner.Own(disposable);
        return disposable;
    }
}
