// PLACEHOLDERS — TO BE REPLACED. Stand-ins so the event keys compile before the real types
// exist. Delete each one when its real type lands: Sprite and Image by the engine's sprite and
// UI image (then drop `using Placeholders;` from EventKey.cs), CupCream by the
// game's component of that name (a duplicate-type error will point here).

/// <summary>PLACEHOLDER for the ice-cream-roll mode's serving cup.</summary>
public class CupCream : Engine.Component
{
}
