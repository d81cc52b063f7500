namespace Vantor;

public partial class PlayerControls
{
    // A copy of content/input/PlayerControls.json, used when that file is missing or unusable.
    // Keep the two the same (a test compares them).
    internal const string k_BuiltInDescription = """
{
  "name": "PlayerControls",
  "maps": [
    {
      "name": "Default",
      "actions": [
        { "name": "Interact", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true },
        { "name": "Pause", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "QuitGame", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "Return", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "MouseMovement", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true },
        { "name": "Throw", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false }
      ],
      "bindings": [
        { "action": "Interact", "path": "<Keyboard>/space", "interactions": "Hold(duration=0.2),Press" },
        { "action": "Interact", "path": "<Gamepad>/buttonSouth", "interactions": "Hold(duration=0.2)" },
        { "action": "Move", "path": "<Gamepad>/leftStick" },
        { "action": "Move", "path": "<Gamepad>/dpad" },
        { "action": "Move", "composite": "2DVector", "name": "Keyboard", "parts": [
          { "name": "up", "path": "<Keyboard>/w" },
          { "name": "down", "path": "<Keyboard>/s" },
          { "name": "left", "path": "<Keyboard>/a" },
          { "name": "right", "path": "<Keyboard>/d" } ] },
        { "action": "Move", "composite": "2DVector", "name": "Keyboard", "parts": [
          { "name": "up", "path": "<Keyboard>/upArrow" },
          { "name": "down", "path": "<Keyboard>/downArrow" },
          { "name": "left", "path": "<Keyboard>/leftArrow" },
          { "name": "right", "path": "<Keyboard>/rightArrow" } ] },
        { "action": "Pause", "path": "<Keyboard>/escape" },
        { "action": "Pause", "path": "<Gamepad>/start" },
        { "action": "QuitGame", "path": "<Keyboard>/escape" },
        { "action": "Return", "path": "<Keyboard>/escape" },
        { "action": "Return", "path": "<Gamepad>/buttonEast" },
        { "action": "MouseMovement", "path": "<Mouse>/position" }
      ]
    },
    {
      "name": "Minigame",
      "actions": [
        { "name": "ChangeMicroscope", "type": "Button", "initialStateCheck": false },
        { "name": "ExitMinigame", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "Interact", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "Move", "type": "Value", "expectedControlType": "Vector2", "initialStateCheck": true },
        { "name": "Accept", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "LiftWeight", "type": "Button", "initialStateCheck": false }
      ],
      "bindings": [
        { "action": "ChangeMicroscope", "composite": "1DAxis", "name": "Keyboard", "parts": [
          { "name": "negative", "path": "<Keyboard>/a" },
          { "name": "positive", "path": "<Keyboard>/d" } ] },
        { "action": "ChangeMicroscope", "composite": "1DAxis", "name": "Keyboard", "parts": [
          { "name": "negative", "path": "<Keyboard>/leftArrow" },
          { "name": "positive", "path": "<Keyboard>/rightArrow" } ] },
        { "action": "ChangeMicroscope", "composite": "1DAxis", "name": "Stick", "processors": "AxisDeadzone", "parts": [
          { "name": "negative", "path": "<Gamepad>/leftStick/left" },
          { "name": "positive", "path": "<Gamepad>/leftStick/right" } ] },
        { "action": "ChangeMicroscope", "composite": "1DAxis", "name": "Dpad", "parts": [
          { "name": "negative", "path": "<Gamepad>/dpad/left" },
          { "name": "positive", "path": "<Gamepad>/dpad/right" } ] },
        { "action": "ExitMinigame", "path": "<Keyboard>/escape" },
        { "action": "ExitMinigame", "path": "<Gamepad>/buttonEast" },
        { "action": "Interact", "path": "<Keyboard>/space", "interactions": "Hold(duration=0.4),Press" },
        { "action": "Interact", "path": "<Gamepad>/buttonSouth" },
        { "action": "Move", "path": "<Gamepad>/leftStick" },
        { "action": "Move", "path": "<Gamepad>/dpad" },
        { "action": "Move", "composite": "2DVector", "name": "Keyboard", "parts": [
          { "name": "up", "path": "<Keyboard>/w" },
          { "name": "down", "path": "<Keyboard>/s" },
          { "name": "left", "path": "<Keyboard>/a" },
          { "name": "right", "path": "<Keyboard>/d" } ] },
        { "action": "Move", "composite": "2DVector", "name": "Keyboard", "parts": [
          { "name": "up", "path": "<Keyboard>/upArrow" },
          { "name": "down", "path": "<Keyboard>/downArrow" },
          { "name": "left", "path": "<Keyboard>/leftArrow" },
          { "name": "right", "path": "<Keyboard>/rightArrow" } ] },
        { "action": "Accept", "path": "<Gamepad>/buttonSouth" },
        { "action": "Accept", "path": "<Keyboard>/enter", "interactions": "Hold(duration=0.4),Press" },
        { "action": "LiftWeight", "composite": "1DAxis", "name": "Gamepad_Shoulders", "parts": [
          { "name": "negative", "path": "<Gamepad>/leftShoulder" },
          { "name": "positive", "path": "<Gamepad>/rightShoulder" } ] },
        { "action": "LiftWeight", "composite": "1DAxis", "name": "Gamepad_Stick", "parts": [
          { "name": "negative", "path": "<Gamepad>/leftStick/left" },
          { "name": "positive", "path": "<Gamepad>/leftStick/right" } ] },
        { "action": "LiftWeight", "composite": "1DAxis", "name": "Gamepad_Arrows", "parts": [
          { "name": "negative", "path": "<Gamepad>/dpad/left" },
          { "name": "positive", "path": "<Gamepad>/dpad/right" } ] },
        { "action": "LiftWeight", "composite": "1DAxis", "name": "KeyboardQE", "parts": [
          { "name": "negative", "path": "<Keyboard>/q" },
          { "name": "positive", "path": "<Keyboard>/e" } ] },
        { "action": "LiftWeight", "composite": "1DAxis", "name": "KeyboardAD", "parts": [
          { "name": "negative", "path": "<Keyboard>/a" },
          { "name": "positive", "path": "<Keyboard>/d" } ] },
        { "action": "LiftWeight", "composite": "1DAxis", "name": "KeyboardArrows", "parts": [
          { "name": "negative", "path": "<Keyboard>/leftArrow" },
          { "name": "positive", "path": "<Keyboard>/rightArrow" } ] }
      ]
    }
  ]
}
""";
}
