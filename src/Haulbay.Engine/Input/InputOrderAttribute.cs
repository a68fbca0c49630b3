namespace Haulbay.Engine;

/// <summary>
/// Where a component's <see cref="Component.InputUpdate"/> runs within the player input stage:
/// lower first, 0 when not given; equal orders run in the order the components woke. A chain of
/// hand-overs inside one frame (the keys press a control, the control feeds a hub, the vehicle
/// reads the hub) needs each link to run before the next, or the last one sees a frame-old value.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class InputOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
