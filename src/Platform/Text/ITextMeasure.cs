namespace Platform.Text;

/// <summary>Width of a display-order line in canvas units at a font size; given by the font backend.</summary>
public interface ITextMeasure
{
    float Measure(string displayText, float fontSize);
}
