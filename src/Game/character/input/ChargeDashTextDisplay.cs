using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

/// <summary>The floating "+5" over the dash button: plays its animation to the end, then goes.</summary>
public sealed class ChargeDashTextDisplay : Behaviour
{
    public const string ANIMATION = "Animation_CD";
    public const float DEFAULT_LENGTH = 1f;
    /// <summary>How far the text rises over the animation, in canvas units.</summary>
    public const float RISE = 120f;

    private string m_text = "";
    private IRacerAnimator m_animator = new RacerAnimatorParameters { DefaultStateLength = DEFAULT_LENGTH };
    private Text? m_label;

    public string Text => m_text;
    public IRacerAnimator Animator { get => m_animator; set => m_animator = value; }

    public void Initialize(float value)
    {
        m_text = "+" + value.ToString(CultureInfo.InvariantCulture);
        // Under an on-screen button the text is drawn; elsewhere it only keeps its value.
        if (Transform.Parent?.GetComponent<RectTransform>() is not null)
        {
            (GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>()).Stretch();
            m_label = UIBuilder.CreateText(Transform, "Label", m_text, 56f, new Color(1f, 0.93f, 0.3f));
            m_label.Wrap = false;
            m_label.RaycastTarget = false;
        }
        StartSequence(Run());
    }

    private IEnumerator Run()
    {
        var animation = StartSequence(m_animator.PlayToEnd(ANIMATION));
        float start = Time.CurrentTime;
        var rect = m_label?.RectTransform;
        while (animation.IsRunning)
        {
            if (rect is not null)
            {
                float t = Math.Clamp((Time.CurrentTime - start) / DEFAULT_LENGTH, 0f, 1f);
                rect.AnchoredPosition = new Vector2(0f, RISE * t);
                m_label!.Alpha = 1f - t * t;
            }
            yield return null;
        }
        GameObject.Destroy(GameObject);
    }
}
