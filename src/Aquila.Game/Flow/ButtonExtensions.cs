using System.Collections;
using System.Globalization;
using Aquila.Game.Ads;
using Aquila.Game.Content;
using Aquila.Platform.Motion;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

internal static class ButtonExtensions
{
    public static void SetInteractable(this Button b, bool value) => b.Interactable = value;
}
