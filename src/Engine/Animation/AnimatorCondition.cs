namespace Engine;

/// <summary>One test of a transition on a parameter; every condition of a transition must hold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
