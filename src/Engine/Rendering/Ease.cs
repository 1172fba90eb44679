namespace Doubleroll.Engine.Rendering;

/// <summary>How an animation key eases into the next one.</summary>
public enum Ease { Linear, Step, EaseIn, EaseOut, EaseInOut, OutBack }
