namespace MutantSiege.Platform;

/// <summary>The engine's plain UI text: one font, one colour.</summary>
public sealed class UiText : TextGraphic
{
}
