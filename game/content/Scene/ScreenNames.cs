/*
 * Builds object names and slash-separated paths as compile-time constants, grouped by screen.
 * Short names label the objects that templates create, and each path joins those names from parent
 * to child, starting at the root the lookup begins from. Renaming a constant therefore changes
 * both sides together, but moving an object to another parent in a template also requires changing
 * its path here.
 */
using Tessera.Input;

namespace Tessera.Content.Scene;

/// <summary>
/// The names of the screens' objects that the screens' code finds by path,
/// shared with the templates that name them, so the two cannot drift apart.
/// Every screen and popup has the same frame: an animation player
/// <see cref="Player"/> over the visible <see cref="Body"/>.
/// </summary>
public static class ScreenNames
{
    public const string Player = "anim";
    /// <summary>
    /// PlayerTemplate writes "anim" and "base" as literals, also as the target of its animation
    /// tracks, so a new value here must be repeated there.
    /// </summary>
    public const string Body = "base";
    public const string Text = "text";
    /// <summary>
    /// Taken from the enum member with nameof, so renaming the member renames the button and the
    /// paths built on it.
    /// </summary>
    public const string SoundOnButton = nameof(GameButton.SoundOn) + GameButtons.Suffix;
    public const string SoundOffButton = nameof(GameButton.SoundOff) + GameButtons.Suffix;

    /// <summary>The path of the body from a screen's root or a popup's root.</summary>
    public const string BodyPath = $"{Player}/{Body}";

    public static class Boot
    {
        public const string ErrorPopup = "popupError";
        public const string EngagementMark = "cpe";
        public const string FailureReason = "reason";
        public const string EngagementMarkPath = $"{BodyPath}/{EngagementMark}";
        public const string ErrorPlayerPath = $"{ErrorPopup}/{Player}";
        /// <summary>
        /// The popup stands beside the screen's own player, not inside its body, so the path enters
        /// the popup first and then repeats the frame: "popupError/anim/base".
        /// </summary>
        public const string ErrorBodyPath = $"{ErrorPopup}/{BodyPath}";
        public const string FailureReasonPath = $"{ErrorBodyPath}/{FailureReason}";
    }

    public static class Title
    {
        public const string NewGamePopup = "popupNewGame";
        public const string NewGamePlayerPath = $"{NewGamePopup}/{Player}";
        public const string NewGameBodyPath = $"{NewGamePopup}/{BodyPath}";
        public const string QuitPopup = "popupQuit";
        public const string QuitPlayerPath = $"{QuitPopup}/{Player}";
        public const string QuitBodyPath = $"{QuitPopup}/{BodyPath}";
        public const string SoundOnPath = $"{BodyPath}/{SoundOnButton}";
        public const string SoundOffPath = $"{BodyPath}/{SoundOffButton}";
    }

    public static class Map
    {
        public const string PictureFrame = "picture";
        public const string Picture = "map";
        public const string Marker = "rect";
        public const string StageName = "name";
        public const string PicturePath = $"{BodyPath}/{PictureFrame}/{Picture}";
        /// <summary>
        /// The marker is a sibling of the picture within the frame, so it moves and scales with the
        /// frame: "anim/base/picture/rect".
        /// </summary>
        public const string MarkerPath = $"{BodyPath}/{PictureFrame}/{Marker}";
        public const string StageNamePath = $"{BodyPath}/{StageName}";
    }

    public static class Play
    {
        public const string ConfigPopup = "popupConfig";
        public const string ReviewCheckPopup = "popupReviewCheck";
        public const string MovePopup = "popupMoveCheck";
        public const string HintPopup = "popupHint";
        public const string CongratulationsPopup = "popupCongratulations";
        public const string WarpFade = "warp_fade";
        public const string ControlsCard = "controlsCard";
        public const string ControlsText = "controls";
        public const string StageName = "stageName";
        public const string CharacterModel = "model";

        public const string CompletionPath = $"{BodyPath}/{Text}";
        public const string WarpFadePath = $"{BodyPath}/{WarpFade}";
        public const string ControlsCardPath = $"{BodyPath}/{ControlsCard}";
        public const string ControlsCardTextPath = $"{ControlsCardPath}/{Text}";
        public const string StageNamePath = $"{BodyPath}/{StageName}";
        /// <summary>
        /// The stage name here is an object with a text child, "anim/base/stageName/text", whereas
        /// on the map the label itself carries the name.
        /// </summary>
        public const string StageNameTextPath = $"{StageNamePath}/{Text}";
        public const string HintTextPath = $"{HintPopup}/{BodyPath}/{Text}";
        public const string ConfigSoundOnPath = $"{ConfigPopup}/{BodyPath}/{SoundOnButton}";
        public const string ConfigSoundOffPath = $"{ConfigPopup}/{BodyPath}/{SoundOffButton}";
        public const string ConfigControlsPath = $"{ConfigPopup}/{BodyPath}/{ControlsText}";
        /// <summary>
        /// Starts from the character's root, not the screen's: PlayerTemplate nests "model" under
        /// "anim" and "base" by literal names, which must stay equal to these.
        /// </summary>
        public const string CharacterModelPath = $"{BodyPath}/{CharacterModel}";
    }
}
