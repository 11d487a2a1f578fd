/*
 * Sets whether each text line starts at, centres on or ends at the origin's x.
 */
namespace Dropwell.Engine.Drawing;

public enum TextAlign { Left, Center, Right }
