/*
 * Takes a snapshot of a UI rectangle as a box centred on its position, then tests or clamps points
 * against it; the box does not follow the element, so ChangeRect must run after a move or resize.
 */
using System.Numerics;
using Engine;

namespace Nuvo.ActionLib
{
    /// <summary>A rectangle in world units built from a UI rectangle's size and world position.</summary>
    public class RectDetection
    {
        public Engine.Rect rect;
        public float canvasScaler;

        public RectDetection(RectTransform rectTrans, float canvasScaler)
        {
            this.canvasScaler = canvasScaler;
            ConvertRect(rectTrans);
        }

        public void ConvertRect(RectTransform rectTrans)
        {
            var size = rectTrans.SizeDelta;
            var p = rectTrans.Position;
            float s = canvasScaler;
            // The position is taken as the centre: size 200 x 100 at scale 0.01 and position (3,
            // 2) gives X 2, Y 1.5, width 2, height 1.
            rect = new Engine.Rect(p.X - size.X * s * 0.5f, p.Y - size.Y * s * 0.5f, size.X * s, size.Y * s);
        }

        public void ChangeRect(RectTransform rectTrans) => ConvertRect(rectTrans);

        /// <summary>Left and bottom edges included, right and top edges excluded.</summary>
        public bool CheckIn(Transform trans) => CheckIn(trans.Position);

        public bool CheckIn(Vector3 pos) => pos.X >= rect.X && pos.X < rect.X + rect.Width && pos.Y >= rect.Y && pos.Y < rect.Y + rect.Height;

        /// <summary>
        /// A point beyond the right or top edge lands exactly on that edge, which CheckIn counts as
        /// outside.
        /// </summary>
        public Vector3 NearPos(Vector3 pos) =>
            new(Math.Clamp(pos.X, rect.X, rect.X + rect.Width), Math.Clamp(pos.Y, rect.Y, rect.Y + rect.Height), pos.Z);
    }
}
