// Minimal stand-in for the machine-upgrade panel; the sites developer replaces it.
using Seafloor.Engine;

namespace Seafloor.Game.Sites;

public sealed class MachineUpgrade : Component
{
}
