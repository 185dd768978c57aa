using System.Collections;
using System.Numerics;
using Engine;

/// <summary>
/// The race-start presentation: the performance camera looks at the egg's spawn while the egg is put
/// in place, a "3, 2, 1, GO!" countdown plays, and its end asks for the game start.
/// </summary>
public sealed class OpeningPerformance : Behaviour
{
    public const float STEP_SECONDS = 1f;
    private Text? m_label;
    private readonly string[] m_steps = { "3", "2", "1", "GO!" };

    public bool IsFinished { get; private set; }

    public void Configure(Text label) => m_label = label;

    protected override void Start() => StartSequence(Perform());

    private IEnumerator Perform()
    {
        if (m_label is not null) m_label.Value = "";
        yield return Wait.Seconds(0.5f);
        DomainEvents.Raise(new RequestMoveGiftToSpawnPoint());
        yield return Wait.Seconds(0.5f);
        for (int i = 0; i < m_steps.Length; i++)
        {
            bool go = i == m_steps.Length - 1;
            ShowStep(m_steps[i], go);
            GameManager.I.PlaySound(go ? Sound.Light2 : Sound.Countdown);
            if (go) break;
            yield return Wait.Seconds(STEP_SECONDS);
        }
        IsFinished = true;
        DomainEvents.Raise(new RequestGameStart());
        yield return Wait.Seconds(0.8f);
        if (m_label is not null) Tweens.Alpha(this, m_label, 0f, 0.3f);
    }

    private void ShowStep(string text, bool go)
    {
        if (m_label is null) return;
        m_label.Value = text;
        m_label.Alpha = 1f;
        m_label.Color = go ? UiStyle.Yellow : Color.White;
        var t = m_label.Transform;
        t.LocalScale = new Vector3(1.6f, 1.6f, 1f);
        Tweens.Scale(this, t, Vector3.One, 0.35f, Ease.OutBack);
    }
}
