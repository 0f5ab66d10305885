// PLACEHOLDERS — TO BE REPLACED. Stand-ins so the event keys compile before the real types
// exist. Delete each one when its real type lands: Sprite and Image by the engine's sprite and
// UI image (then drop `using Placeholders;` from EventKey.cs), CupCream and ItemToppingS4 by the
// game's components of those names (a duplicate-type error will point here).

/// <summary>PLACEHOLDER for the topping step's list item.</summary>
public class ItemToppingS4 : Engine.Component
{
}
