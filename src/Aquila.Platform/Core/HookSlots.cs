using System.Runtime.CompilerServices;

namespace Aquila.Platform;

/// <summary>The per-frame hook lists a behaviour can be in.</summary>
internal enum HookList { Update, Fixed, Late, Gui }

/// <summary>A behaviour's slot (plus one) in each hook list; a value type, so copies of a behaviour start out of every list.</summary>
[InlineArray(4)]
internal struct HookSlots { private int element; }
