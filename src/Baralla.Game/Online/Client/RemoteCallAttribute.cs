namespace Baralla.Online;

/// <summary>
/// Marks a method of a networked object that other members may call by its name. Its parameters are the
/// call's values in order, then one string that receives the caller's user id as the service stamped it.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RemoteCallAttribute : Attribute;
