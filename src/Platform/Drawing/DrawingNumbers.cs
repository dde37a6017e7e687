using System.Globalization;
using System.Numerics;
using Platform.Content;

namespace Platform.Drawing;

/// <summary>
/// The range authored drawing numbers must stay in. A coordinate far outside it (1e29, say) is a slip of
/// the pen, not a drawing: baked, it squeezes the whole picture to nothing and leaves a black slab.
/// </summary>
internal static class DrawingNumbers
{
    /// <summary>World units for coordinates and lengths, degrees for angles: far beyond any drawing of the town.</summary>
    public const float Largest = 10_000f;

    public static void Check(ContentErrorSink errors, string field, float value)
    {
        if (Math.Abs(value) > Largest)
        {
            errors.Error(field, $"{value.ToString("G6", CultureInfo.InvariantCulture)} is outside the range of a drawing (-{Largest:0} to {Largest:0})");
        }
    }

    public static void Check(ContentErrorSink errors, string field, Vector2 value)
    {
        Check(errors, field, value.X);
        Check(errors, field, value.Y);
    }

    /// <summary>A length: in range, and not below zero (a negative size or radius draws the shape inside out).</summary>
    public static void CheckLength(ContentErrorSink errors, string field, float value)
    {
        if (Math.Abs(value) > Largest)
        {
            Check(errors, field, value);
        }
        else if (value < 0f)
        {
            errors.Error(field, $"{value.ToString("G6", CultureInfo.InvariantCulture)} is below zero: a length cannot be");
        }
    }

    public static void CheckLength(ContentErrorSink errors, string field, Vector2 value)
    {
        CheckLength(errors, field, value.X);
        CheckLength(errors, field, value.Y);
    }
}
