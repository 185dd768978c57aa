using Engine;

/// <summary>One racer on the progress bar: its head badge at its progress, and the egg badge while it holds the egg.</summary>
public sealed class MapProgressSliderDisplay : Behaviour
{
    private Slider? m_slider;
    private Image? m_characterIcon;
    private Image? m_eggIcon;

    public Slider? Slider => m_slider;
    public Image? CharacterIcon => m_characterIcon;
    public Image? EggIcon => m_eggIcon;

    public void Configure(Slider slider, Image characterIcon, Image eggIcon)
    {
        m_slider = slider;
        m_characterIcon = characterIcon;
        m_eggIcon = eggIcon;
    }

    public void Reset()
    {
        if (m_slider is not null) m_slider.Value = 0f;
        m_eggIcon?.GameObject.SetActive(false);
    }

    public void SetCharacterType(CharacterType type)
    {
        if (m_characterIcon is null) return;
        var icon = CharacterModelSettings.I.GetModelByType(type)?.ProgressIcon;
        m_characterIcon.Sprite = string.IsNullOrEmpty(icon) ? null : Resources.Load<Sprite>(icon);
    }
}
