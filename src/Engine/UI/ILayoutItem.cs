namespace Engine.UI;

/// <summary>
/// A component that tells layout groups and fitters how big its object wants to be. Layout asks every
/// item below a rebuilt root for an axis (children first) before reading the sizes of that axis;
/// heights are calculated after widths are set, so text can wrap at its final width.
/// </summary>
internal interface ILayoutItem
{
    void CalculateLayout(int axis);

    LayoutValues GetLayout(int axis);
}
