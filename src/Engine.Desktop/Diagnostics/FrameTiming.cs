namespace Engine.Desktop;

/// <summary>How long one frame took, in parts: interval since the previous frame, loop step, drawing, showing.</summary>
public readonly record struct FrameTiming(int Frame, double TimeSeconds, double FrameMs, double UpdateMs, double RenderMs, double PresentMs);
