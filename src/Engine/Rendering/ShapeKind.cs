/*
 * Selects the shape a ShapeRenderer stands for; Rectangle is the zero value.
 */
namespace Engine;

public enum ShapeKind
{
    Rectangle,
    Circle,
    Line,
}
