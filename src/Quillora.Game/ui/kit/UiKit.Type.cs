namespace Quillora.Game.Ui.Kit;

public static partial class UiKit
{
    /// <summary>
    /// The type scale, in reference units: every word on the screens is set in one of these.
    /// A new label takes the step of its role, never a size of its own.
    /// </summary>
    public static class TextSize
    {
        /// <summary>Hints, the note under a setting, the caption over a figure.</summary>
        public const float Hint = 18f;
        /// <summary>A window's lines, a section's caption, a small button.</summary>
        public const float Body = 22f;
        /// <summary>The line under a title, a row's caption, a button.</summary>
        public const float Heading = 28f;
        /// <summary>A name or a figure that stands out: the vehicle on the stand, a card's title, the main buttons.</summary>
        public const float Large = 34f;
        /// <summary>The figures that matter: gold, best score, price.</summary>
        public const float Figure = 40f;
        /// <summary>A window's title.</summary>
        public const float Title = 46f;
        /// <summary>A screen's own title and the run's results.</summary>
        public const float Headline = 56f;
        /// <summary>The game's name on the main menu; the title screen draws it larger still.</summary>
        public const float Logo = 104f;
        /// <summary>The count before a continued run sets off.</summary>
        public const float Countdown = 200f;
    }
}
