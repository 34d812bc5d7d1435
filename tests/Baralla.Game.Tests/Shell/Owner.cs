using Baralla.Engine;

namespace Baralla.Game.Tests.Shell;

/// <summary>A component with no behaviour: something on a screen to own timed sequences or to be found.</summary>
internal sealed class Owner : Component;
