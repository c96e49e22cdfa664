/*
 * Implements both halves of the group contract for a row or a column. Calculate reports the
 * combined child sizes upwards, and ArrangeAxis later divides the size actually received. Both
 * read Items, which the base class fills on axis 0, and both go through ChildValues, so measuring
 * and placing follow the same control and expand rules. The axis equal to _mainAxis adds children
 * up; the other one treats each child alone.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Lines its children up along one axis with <see cref="Spacing"/> between them. When it controls a
/// child's size it gives the child between its minimum and preferred size as room allows, then shares
/// spare room by flexible size; expanding makes every child flexible. On the cross axis a controlled child
/// takes the room up to its preferred size (all of it when flexible or expanded).
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    private readonly int _mainAxis;
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;
    private bool _expandWidth;
    private bool _expandHeight;

    private protected LinearLayout(int mainAxis) => _mainAxis = mainAxis;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public bool ControlChildWidth
    {
        get => _controlWidth;
        set => Set(ref _controlWidth, value);
    }

    public bool ControlChildHeight
    {
        get => _controlHeight;
        set => Set(ref _controlHeight, value);
    }

    public bool ExpandChildWidth
    {
        get => _expandWidth;
        set => Set(ref _expandWidth, value);
    }

    public bool ExpandChildHeight
    {
        get => _expandHeight;
        set => Set(ref _expandHeight, value);
    }

    private protected override LayoutValues Calculate(int axis)
    {
        var padding = Padding.Along(axis);
        float min = 0, preferred = 0, flexible = 0;
        for (var i = 0; i < Items.Count; i++)
        {
            var v = ChildValues(Items[i], axis);
            if (axis == _mainAxis)
            {
                // Spacing goes before each child but the first, so three children with spacing 5
                // add 10.
                var gap = i > 0 ? _spacing : 0f;
                min += v.Min + gap;
                preferred += v.Preferred + gap;
                flexible += v.Flexible;
            }
            else
            {
                min = MathF.Max(min, v.Min);
                preferred = MathF.Max(preferred, v.Preferred);
                flexible = MathF.Max(flexible, v.Flexible);
            }
        }

        return new LayoutValues(min + padding, MathF.Max(min, preferred) + padding, flexible);
    }

    private protected override void ArrangeAxis(int axis)
    {
        var inner = Component(Rect.Size, axis) - Padding.Along(axis);
        var align = ChildAlignment.Along(axis);
        var start = Padding.Start(axis);
        var control = Controls(axis);
        if (axis != _mainAxis)
        {
            for (var i = 0; i < Items.Count; i++)
            {
                var child = Items[i];
                var v = ChildValues(child, axis);
                // A flexible child fills the room but never drops below its minimum. Otherwise,
                // with a minimum of 20 and a preferred size of 60, room of 100 gives 60 and room
                // of 10 gives 20. The clamp needs preferred to be at least the minimum, which
                // LayoutValues.Of ensures.
                var size = control
                    ? (v.Flexible > 0 ? MathF.Max(inner, v.Min) : Math.Clamp(inner, v.Min, v.Preferred))
                    : Component(child.Size, axis);
                Place(child, axis, start + ((inner - size) * align), control ? size : null);
            }

            return;
        }

        float minSum = 0, preferredSum = 0, flexibleSum = 0;
        for (var i = 0; i < Items.Count; i++)
        {
            var v = ChildValues(Items[i], axis);
            var gap = i > 0 ? _spacing : 0f;
            minSum += v.Min + gap;
            preferredSum += v.Preferred + gap;
            flexibleSum += v.Flexible;
        }

        // The fraction of the way from minimum to preferred that fits: sums of 100 and 200 in 150
        // units give 0.5, so a child of 40 to 80 gets 60. Equal sums give 1, which avoids dividing
        // by zero. Below the minimum sum it stays 0 and the children run past the end.
        var between = inner >= preferredSum || preferredSum <= minSum ? 1f : Math.Clamp((inner - minSum) / (preferredSum - minSum), 0f, 1f);
        // Spare room per unit of flexibility: 60 spare over flexible sizes 1 and 2 gives 20, so
        // the children grow by 20 and 40.
        var perFlexible = flexibleSum > 0 && inner > preferredSum ? (inner - preferredSum) / flexibleSum : 0f;
        var position = start;
        // Alignment moves the whole block only when no flexible child has taken up the spare room.
        if (perFlexible == 0 && inner > preferredSum)
        {
            position += (inner - preferredSum) * align;
        }

        for (var i = 0; i < Items.Count; i++)
        {
            var child = Items[i];
            var v = ChildValues(child, axis);
            var cell = v.Min + ((v.Preferred - v.Min) * between) + (v.Flexible * perFlexible);
            if (control)
            {
                Place(child, axis, position, cell);
            }
            else
            {
                // An uncontrolled child keeps its size, so its cell is larger only by its expand
                // share; the child is aligned inside that cell.
                var size = Component(child.Size, axis);
                Place(child, axis, position + ((cell - size) * align), null);
            }

            position += cell + _spacing;
        }
    }

    private bool Controls(int axis) => axis == 0 ? _controlWidth : _controlHeight;

    private bool Expands(int axis) => axis == 0 ? _expandWidth : _expandHeight;

    private LayoutValues ChildValues(RectTransform child, int axis)
    {
        LayoutValues v;
        if (Controls(axis))
        {
            v = LayoutValues.Of(child, axis);
        }
        else
        {
            var size = Component(child.Size, axis);
            v = new LayoutValues(size, size, 0);
        }

        // Expanding raises flexibility to at least 1, so a child that asks for 3 still gets three
        // times the share of a plain one.
        return Expands(axis) ? v with { Flexible = MathF.Max(v.Flexible, 1f) } : v;
    }
}
