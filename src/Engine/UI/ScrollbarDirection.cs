/*
 * Selects the track axis along which a scrollbar's value grows.
 */
namespace Engine;

public enum ScrollbarDirection { LeftToRight, BottomToTop }
