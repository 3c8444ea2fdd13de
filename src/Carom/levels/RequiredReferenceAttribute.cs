namespace Carom.Levels;

/// <summary>
/// Marks an authored reference the component cannot work without. <c>--check-levels</c> reports a
/// level object whose marked field is left unset (or, for an array, empty or holding an unset entry).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredReferenceAttribute : Attribute { }
