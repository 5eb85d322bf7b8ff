/*
 * Names the two image encodings; a default value reads as Png.
 */
namespace CragRescue.Engine.Net;

public enum ImageFormat
{
    Png,
    Jpeg,
}
