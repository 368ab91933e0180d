/*
 * Turns setting Interactable into a method call, so ?. can skip a null button.
 */
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

internal static class ButtonExtensions
{
    public static void SetInteractable(this Button b, bool value) => b.Interactable = value;
}
