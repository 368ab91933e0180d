namespace Aquila.Platform.UI;

/// <summary>The interface's own icons, drawn by code from simple shapes.</summary>
public enum IconKind
{
    Star, Lock, Play, Pause, Home, Retry, Gear, SoundOn, SoundOff, MusicOn, MusicOff, BackArrow,
    Check, Close, Plus, NextArrow, UpArrow, DownArrow,
}
