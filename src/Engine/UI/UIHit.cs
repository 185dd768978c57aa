namespace Engine;

/// <summary>A graphic in drawing order with the state its ancestors give it (fade, clip, pointer blocking).</summary>
public readonly record struct UIHit(Graphic Graphic, Canvas Canvas, float Alpha, RectF? Clip, bool BlocksRaycasts, bool Interactable, int DrawIndex);
