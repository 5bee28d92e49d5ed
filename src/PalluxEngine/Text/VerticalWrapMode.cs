namespace PalluxEngine.Text;

/// <summary>Whether lines below the rectangle's bottom are dropped or still generated.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
