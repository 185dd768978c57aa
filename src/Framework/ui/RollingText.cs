/*
 * Counts a displayed number towards a target, one Step per frame from Update. The Play overloads
 * only store the target and the mode; Step moves the current number, Show writes it to the text
 * element, and the completion event fires on the step that arrives. A count starts from whatever
 * number is current, so ResetAndPlay is the way to begin from zero. Both modes share the current
 * and target numbers, and a count is idle once these agree within the precision.
 */
using System.Globalization;
using Engine;

namespace Orvane;

/// <summary>
/// A number on a text element that counts towards a target: a constant step per frame (a fraction
/// of the target) or a fixed duration. Counting down moves towards the target as well.
/// </summary>
public sealed class RollingText : Behaviour
{
    public const string THOUSANDIZE_PATTERN = "N0";

    private Action? m_onComplete;
    private int m_numDigits;
    private double m_multiplier = 0.02;
    /// <summary>
    /// Serves both as the distance at which the target counts as reached and as the smallest usable
    /// constant step.
    /// </summary>
    private float m_precision = 0.0002f;
    private string m_prefix = "";
    private string m_postfix = "";
    private bool m_thousandize;
    private bool m_forceInt = true;
    private bool m_constantInterval = true;
    private double m_number;
    private double m_targetNumber;
    private Text? m_text;
    private double m_remainingDuration;
    private bool m_durationDone = true;
    private CultureInfo? m_cultureInfo;

    public event Action OnComplete
    {
        add => m_onComplete += value;
        remove => m_onComplete -= value;
    }

    public string Prefix { get => m_prefix; set => m_prefix = value ?? ""; }
    public string Postfix { get => m_postfix; set => m_postfix = value ?? ""; }
    public int NumDigits { get => m_numDigits; set => m_numDigits = value; }
    public double Multiplier { get => m_multiplier; set => m_multiplier = value; }
    public bool Thousandize { get => m_thousandize; set => m_thousandize = value; }
    public bool ForceInt { get => m_forceInt; set => m_forceInt = value; }
    public string Shown => m_text?.Value ?? "";

    /// <summary>Read: the target as a whole number. Write: shows that number at once.</summary>
    public int Number
    {
        get => (int)Math.Truncate(m_targetNumber);
        set
        {
            // Making both numbers equal leaves Step nothing to do, so this ends a running count
            // without raising OnComplete.
            m_number = m_targetNumber = value;
            m_remainingDuration = 0;
            m_durationDone = true;
            Show();
        }
    }

    public double GetTargetNum() => m_targetNumber;
    public void SetCultureInfo(CultureInfo culture) => m_cultureInfo = culture;

    protected override void Start() => m_text ??= GetComponent<Text>();

    public void Reset()
    {
        m_remainingDuration = m_number = m_targetNumber = 0;
        m_durationDone = true;
        Show();
    }

    public void ResetAndPlay(double num)
    {
        Reset();
        Play(num);
    }

    public void Play(double num)
    {
        m_constantInterval = true;
        m_targetNumber = num;
    }

    public void Play(double num, float duration)
    {
        m_constantInterval = false;
        m_targetNumber = num;
        // With a duration of zero or less, the next Step lands on the target and completes.
        m_remainingDuration = duration;
        m_durationDone = false;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame of counting.</summary>
    public void Step(double frameTime)
    {
        double step;
        if (!m_constantInterval)
        {
            if (m_durationDone) return;
            // Recomputed from what is left, which keeps the pace even: 0 to 100 in 1 s with 0.25 s
            // frames gives 100 / 1 * 0.25 = 25, then 75 / 0.75 * 0.25 = 25.
            step = m_remainingDuration > 0 ? (m_targetNumber - m_number) / m_remainingDuration * frameTime : m_targetNumber - m_number;
            m_remainingDuration -= frameTime;
            if (m_remainingDuration <= 0)
            {
                m_number = m_targetNumber;
                // Set before the callbacks run, so a handler can call Play again without its new
                // count being marked done.
                m_durationDone = true;
                Show();
                m_onComplete?.Invoke();
                return;
            }
        }
        else
        {
            // Frame time plays no part here: a target of 1000 at 0.02 moves 20 per frame, about 50
            // frames from zero.
            step = Math.Abs(m_targetNumber * m_multiplier);
            if (m_forceInt) step = Math.Round(step);
            // Small targets would otherwise stall: 10 * 0.02 = 0.2 rounds to 0, so the step
            // becomes 1. A target of 0 also counts down by 1.
            if (Math.Abs(step) < m_precision) step = 1;
            if (m_targetNumber < m_number) step = -step;
        }
        if (Math.Abs(m_number - m_targetNumber) < m_precision) return;
        double before = m_number;
        m_number += step;
        // Clamps an overshoot: for target 1010 the step is 20, and 1000 + 20 is pulled back to
        // 1010.
        if (before < m_targetNumber && m_number > m_targetNumber || before > m_targetNumber && m_number < m_targetNumber) m_number = m_targetNumber;
        Show();
        if (Math.Abs(m_targetNumber - m_number) < m_precision)
        {
            if (!m_constantInterval) m_durationDone = true;
            m_onComplete?.Invoke();
        }
    }

    private void Show()
    {
        m_text ??= GetComponent<Text>();
        if (m_text is null) return;
        string formatted;
        if (m_thousandize)
            formatted = Math.Round(m_number, MidpointRounding.ToEven).ToString(THOUSANDIZE_PATTERN, m_cultureInfo ?? CultureInfo.CurrentCulture);
        else
        {
            // Digit padding and the decimal place apply only without thousands grouping, and this
            // branch ignores the chosen culture.
            formatted = m_number.ToString(m_forceInt ? "f0" : "f1", CultureInfo.InvariantCulture);
            if (m_numDigits > 0) formatted = formatted.PadLeft(m_numDigits, '0');
        }
        m_text.Value = m_prefix + formatted + m_postfix;
    }
}
