using Engine;
namespace UIGallery;

/// <summary>Focuses the gallery's text field on the first frame, so the caret shows in screenshots.</summary>
public sealed class GalleryFocus : Behaviour
{
    protected override void Start() => GetComponent<InputField>()?.ActivateInputField();
}
