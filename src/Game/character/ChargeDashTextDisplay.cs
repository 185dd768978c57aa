/*
 * Shows a number with a plus sign and destroys its own object once the animation has played;
 * Initialize starts that sequence, so a replacement Animator belongs before it.
 */
using System.Collections;
using System.Globalization;
using Engine;

/// <summary>The floating "+5" over the dash button: plays its animation to the end, then goes.</summary>
public sealed class ChargeDashTextDisplay : Behaviour
{
    public const string ANIMATION = "Animation_CD";
    public const float DEFAULT_LENGTH = 1f;

    private string m_text = "";
    private IRacerAnimator m_animator = new RacerAnimatorParameters { DefaultStateLength = DEFAULT_LENGTH };

    public string Text => m_text;
    public IRacerAnimator Animator { get => m_animator; set => m_animator = value; }

    public void Initialize(float value)
    {
        // The invariant culture keeps the decimal separator a point: 2.5 gives "+2.5".
        m_text = "+" + value.ToString(CultureInfo.InvariantCulture);
        StartSequence(Run());
    }

    private IEnumerator Run()
    {
        yield return m_animator.PlayToEnd(ANIMATION);
        GameObject.Destroy(GameObject);
    }
}
