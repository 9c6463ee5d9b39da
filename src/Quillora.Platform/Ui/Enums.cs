namespace Quillora.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FillMethod { Horizontal, Vertical, Radial360 }

public enum ImageType { Simple, Filled }

public enum NavigationMode { None, Explicit, Automatic }

/// <summary>Which end of a scroll bar is 0.</summary>
public enum ScrollDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A step of the gamepad cursor.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }
