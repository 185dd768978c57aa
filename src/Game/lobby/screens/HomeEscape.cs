using Engine;

/// <summary>
/// The back key on the home scene, after any open dialog has had it: it closes the store or the credits, goes
/// from the selection screen back to the title (as its back button does), and on the title asks whether to quit.
/// </summary>
public sealed class HomeEscape : Behaviour
{
    private HomeController? m_home;

    public void Configure(HomeController home) => m_home = home;

    protected override void LateUpdate()
    {
        if (m_home is null || QuitDialog.IsOpen || OptionsView.IsOpen) return;
        if (Back() is not { } back || !EscapeKey.TryTake()) return;
        back();
    }

    /// <summary>What the back key does on the screen shown now, or null when it does nothing there.</summary>
    private Action? Back()
    {
        var home = m_home!;
        if (home.StoreView is { GameObject.ActiveInHierarchy: true }) return home.OnStoreCancelButtonClicked;
        if (home.CreditDialog?.CancelButton is { GameObject.ActiveInHierarchy: true } credits) return credits.IsInteractable() ? credits.OnClick.Invoke : null;
        if (home.SelectView.GameObject.ActiveInHierarchy) return home.SelectView.LeaveButton.IsInteractable() ? home.SelectView.LeaveButton.OnClick.Invoke : null;
        if (home.HomeView.GameObject.ActiveInHierarchy) return () => QuitDialog.Open();
        return null;
    }
}
