/*
 * Lays out a row of tiles around the layer's own picture and shifts them all together. InitImage
 * puts the layer back at its start, measures the tile width and the recycling limits, then builds
 * the copies, in that order because each step reads the one before. After that MoveX and MoveY
 * shift every entry of controlledTransforms, and MoveX ends by sending tiles past the limit to the
 * other end of the row. CleanUpImage must run before a second InitImage, which replaces the array
 * without destroying the old copies.
 */
using System.Numerics;
using Engine;
using Orvane;

/// <summary>
/// One background layer: moves at its own speed factor and tiles endlessly by recycling copies of
/// its picture from one end to the other. Horizontal positions stay on a 1/1000 grid so repeated
/// small moves never open gaps between tiles.
/// </summary>
public sealed class ParallaxImage : Behaviour
{
    public const int roundFactor = 1000;

    public float speedX;
    public float speedY;
    /// <summary>
    /// Copies on each side of the original, so 2 gives a row of five tiles.
    /// </summary>
    public int spawnCount = 2;
    public float repositionBuffer = 0.5f;
    public ImageType imageType;
    public InstanceModifier instanceModifier = new();

    private Vector3 startPos;
    private float imageWidth;
    /// <summary>
    /// World positions fixed when the layer is set up; they do not move with the tiles.
    /// </summary>
    private float minLeftX;
    private float maxRightX;
    /// <summary>
    /// Index 0 is the layer's own transform and the rest are copies; empty until InitImage has run.
    /// </summary>
    private Transform[] controlledTransforms = Array.Empty<Transform>();
    private SpriteRenderer? sr;
    private Movement vertical = new();
    private Movement horizontal = new();

    public float ImageWidth => imageWidth;
    public float MinLeftX => minLeftX;
    public float MaxRightX => maxRightX;
    public IReadOnlyList<Transform> ControlledTransforms => controlledTransforms;

    protected override void Awake()
    {
        // Kept so that every InitImage starts from the same place, however far the layer has
        // scrolled; Awake must therefore run first.
        startPos = Transform.Position;
        sr = GetComponent<SpriteRenderer>();
    }

    public void InitImage(Movement horizontal, Movement vertical)
    {
        this.horizontal = horizontal;
        this.vertical = vertical;
        Transform.Position = startPos;
        PrepareVariables();
        CreateImageInstances();
        if (horizontal.randomizeStart) RandomizeStartX();
    }

    public void PrepareVariables()
    {
        float spriteWidth = (sr?.Sprite?.WorldSize.X ?? 0f) * MathF.Abs(Transform.LossyScale.X);
        imageWidth = spriteWidth + (imageType == ImageType.Instance ? instanceModifier.spawnBuffer : 0f);
        float x = Transform.Position.X;
        // One tile width beyond the outermost tile, plus the buffer. With width 10, two copies a
        // side, buffer 0.5 and x = 0, the outer tiles sit at -20 and 20 and the limits are -30.5
        // and 30.5.
        minLeftX = x - imageWidth * (spawnCount + 1) - repositionBuffer;
        maxRightX = x + imageWidth * (spawnCount + 1) + repositionBuffer;
    }

    public void CreateImageInstances()
    {
        controlledTransforms = new Transform[2 * spawnCount + 1];
        controlledTransforms[0] = Transform;
        float x = Transform.Position.X;
        for (int i = 1; i <= spawnCount; i++)
        {
            float offset = imageWidth * i;
            if (horizontal.direction == Direction.Positive) offset = -offset;
            // Both copies of a pair use this one offset, so they stay mirrored: width 10 and a
            // random +1 give x + 11 and x - 11.
            if (imageType == ImageType.Instance && instanceModifier.spawnRandom)
                offset += RandomHelper.Float(-instanceModifier.spawnRandomRange, instanceModifier.spawnRandomRange);
            controlledTransforms[i] = PrepareCopyAt(x + offset);
            controlledTransforms[i + spawnCount] = PrepareCopyAt(x - offset);
        }
    }

    /// <summary>A copy of this layer's picture at a horizontal position, beside the original under the same parent.</summary>
    public Transform PrepareCopyAt(float posX)
    {
        var pos = Transform.Position;
        float y = pos.Y;
        var scale = Transform.LocalScale;
        if (imageType == ImageType.Instance && instanceModifier.scaleRandom)
        {
            float r = RandomHelper.Float(1f, instanceModifier.scaleRandomRange);
            // Shrinks or grows with equal chance: r = 1.6 gives 0.625 or 1.6. The result replaces
            // the authored X and Y scale, while tile spacing still uses imageWidth.
            float s = RandomHelper.Float(0f, 1f) < 0.5f ? 1f / r : r;
            // Shifts the copy to make up for its changed height: a picture 4 units high with scale
            // 1 and s = 2 rises by 2, the amount its lower half grew. The zero check guards the
            // division.
            if (instanceModifier.freezeYBottom && scale.Y != 0f)
                y += (sr?.Sprite?.WorldSize.Y ?? 0f) * -0.5f * ((scale.Y - s) / scale.Y);
            scale = new Vector3(s, s, scale.Z);
        }
        // The copy gets only a renderer and no ParallaxImage, so a later ScanForImages does not
        // take it for a layer.
        var copy = new GameObject(GameObject.Name + " (copy)", Transform.Parent);
        copy.Layer = GameObject.Layer;
        if (sr is not null)
        {
            var r = copy.AddComponent<SpriteRenderer>();
            r.Sprite = sr.Sprite;
            r.Color = sr.Color;
            r.SortingLayerName = sr.SortingLayerName;
            r.SortingOrder = sr.SortingOrder;
            r.FlipX = sr.FlipX;
        }
        copy.Transform.Position = new Vector3(posX, y, pos.Z);
        copy.Transform.LocalScale = scale;
        return copy.Transform;
    }

    public void MoveX(float moveBy, bool doSpeedCalc)
    {
        // With doSpeedCalc false, moveBy is already a distance in world units, as the random start
        // needs.
        if (doSpeedCalc) moveBy = speedX * horizontal.speedMultiplier * moveBy;
        float step = horizontal.direction == Direction.Negative ? -moveBy : moveBy;
        // The step is rounded once, before the loop, so all tiles share it: 0.01234 becomes 12
        // units, or 0.012. A step below 0.0005 becomes 0.
        float stepUnits = MathF.Round(step * roundFactor, MidpointRounding.ToEven);
        foreach (var t in controlledTransforms)
        {
            var p = t.Position;
            float x = MathF.Round((stepUnits / roundFactor + p.X) * roundFactor, MidpointRounding.ToEven) / roundFactor;
            t.Position = new Vector3(x, p.Y, p.Z);
        }
        CheckAndReposition();
    }

    public void MoveY(float moveBy)
    {
        // Only Negative flips the sign. Unlike MoveX, this neither rounds to the grid nor recycles
        // tiles.
        float sign = vertical.direction == Direction.Negative ? -1f : 1f;
        foreach (var t in controlledTransforms)
        {
            var p = t.Position;
            t.Position = new Vector3(p.X, p.Y + sign * speedY * vertical.speedMultiplier * moveBy, p.Z);
        }
    }

    public void SetY(float y)
    {
        float sign = vertical.direction == Direction.Negative ? -1f : 1f;
        foreach (var t in controlledTransforms)
        {
            var p = t.Position;
            // Sets the height outright instead of adding to it, so copies placed at a different
            // height lose that difference.
            t.Position = new Vector3(p.X, sign * speedY * vertical.speedMultiplier * y, p.Z);
        }
    }

    public void CheckAndReposition()
    {
        if (horizontal.direction == Direction.Negative)
        {
            foreach (var t in controlledTransforms)
                if (t.Position.X < minLeftX)
                    t.Position = t.Position with { X = GetRightmostTransform().Position.X + imageWidth };
        }
        else if (horizontal.direction == Direction.Positive)
        {
            foreach (var t in controlledTransforms)
                if (t.Position.X > maxRightX)
                    t.Position = t.Position with { X = GetLeftmostTransform().Position.X - imageWidth };
        }
    }

    public Transform GetRightmostTransform()
    {
        // Needs at least one tile, which holds when called from the loop in CheckAndReposition.
        var best = controlledTransforms[0];
        foreach (var t in controlledTransforms)
            if (t.Position.X > best.Position.X) best = t;
        return best;
    }

    public Transform GetLeftmostTransform()
    {
        var best = controlledTransforms[0];
        foreach (var t in controlledTransforms)
            if (t.Position.X < best.Position.X) best = t;
        return best;
    }

    /// <summary>Destroys the copies, keeping the layer's own picture.</summary>
    public void CleanUpImage()
    {
        // Starts at 1 to spare the layer's own transform.
        for (int i = 1; i < controlledTransforms.Length; i++)
            if (EngineObject.IsAlive(controlledTransforms[i])) GameObject.Destroy(controlledTransforms[i].GameObject);
        // Drops the destroyed copies from the array, so later moves do not touch them and a second
        // clean-up finds nothing to destroy.
        controlledTransforms = controlledTransforms.Length > 0 ? new[] { controlledTransforms[0] } : Array.Empty<Transform>();
    }

    /// <summary>
    /// A shift of one full width would look like none in an evenly spaced row, so the range stops
    /// just short of it. The outer Max keeps the range valid when the width is 0.
    /// </summary>
    public void RandomizeStartX() => MoveX(RandomHelper.Float(0f, MathF.Max(0f, imageWidth - 1e-4f)), false);

    /// <summary>No vertical offset is defined for a randomised start; the layer keeps its authored height.</summary>
    public void RandomizeStartY() { }
}
