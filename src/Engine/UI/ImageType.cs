/*
 * Names the two kinds of image.
 */
namespace Engine;

/// <summary>
/// Simple comes first, so unset fields default to it.
/// </summary>
public enum ImageType { Simple, Filled }
