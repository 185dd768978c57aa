/// <summary>
/// Follows the attack button's cool-down on the input panel from full fill to empty, counting
/// presses and end callbacks to show when the button is live again.
/// </summary>
public class AttackCoolDownTests : RacerTestBase
{
    [Fact]
    public void The_cool_down_disables_the_button_sweeps_the_fill_down_and_calls_back_at_the_end_or_on_destroy()
    {
        var panel = CreatePanel();
        int ended = 0;
        int presses = 0;
        var sub = R3.ObservableSubscribeExtensions.Subscribe(panel.AttackPressed, _ => presses++);
        panel.SetAttackButtonCoolDown(0.2f, () => ended++);
        Assert.Equal(1f, panel.AttackCoolDownFill);
        Assert.False(panel.AttackButtonInteractable);
        panel.PressAttack();
        Assert.Equal(0, presses);
        RunFor(0.1f);
        Assert.InRange(panel.AttackCoolDownFill, 0.4f, 0.6f);
        RunFor(0.12f);
        Assert.Equal(1, ended);
        Assert.Equal(0f, panel.AttackCoolDownFill);
        Assert.True(panel.AttackButtonInteractable);
        panel.PressAttack();
        Assert.Equal(1, presses);

        // With 5 s to run and one frame stepped, the second callback can only come from destroying
        // the panel.
        panel.SetAttackButtonCoolDown(5f, () => ended++);
        Engine.GameObject.Destroy(panel.GameObject);
        Frame();
        Assert.Equal(2, ended);
        sub.Dispose();
    }
}
