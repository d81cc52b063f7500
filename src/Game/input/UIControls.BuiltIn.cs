namespace Vantor;

public partial class UIControls
{
    // A copy of content/input/UIControls.json, used when that file is missing or unusable.
    // Keep the two the same (a test compares them).
    internal const string k_BuiltInDescription = """
{
  "name": "UIControls",
  "controlSchemes": [
    { "name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse", "devices": [
      { "path": "<Keyboard>", "optional": false }, { "path": "<Mouse>", "optional": false } ] },
    { "name": "Gamepad", "bindingGroup": "Gamepad", "devices": [ { "path": "<Gamepad>", "optional": false } ] },
    { "name": "Touch", "bindingGroup": "Touch", "devices": [ { "path": "<Touchscreen>", "optional": false } ] },
    { "name": "Joystick", "bindingGroup": "Joystick", "devices": [ { "path": "<Joystick>", "optional": false } ] },
    { "name": "XR", "bindingGroup": "XR", "devices": [ { "path": "<XRController>", "optional": false } ] }
  ],
  "maps": [
    {
      "name": "UI",
      "actions": [
        { "name": "Navigate", "type": "PassThrough", "expectedControlType": "Vector2", "initialStateCheck": false },
        { "name": "Submit", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "Cancel", "type": "Button", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "Point", "type": "PassThrough", "expectedControlType": "Vector2", "initialStateCheck": true },
        { "name": "Click", "type": "PassThrough", "expectedControlType": "Button", "initialStateCheck": true },
        { "name": "ScrollWheel", "type": "PassThrough", "expectedControlType": "Vector2", "initialStateCheck": false },
        { "name": "MiddleClick", "type": "PassThrough", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "RightClick", "type": "PassThrough", "expectedControlType": "Button", "initialStateCheck": false },
        { "name": "TrackedDevicePosition", "type": "PassThrough", "expectedControlType": "Vector3", "initialStateCheck": false },
        { "name": "TrackedDeviceOrientation", "type": "PassThrough", "expectedControlType": "Quaternion", "initialStateCheck": false }
      ],
      "bindings": [
        { "action": "Navigate", "composite": "2DVector", "name": "Gamepad", "parts": [
          { "name": "up", "path": "<Gamepad>/leftStick/up", "groups": "Gamepad" },
          { "name": "down", "path": "<Gamepad>/leftStick/down", "groups": "Gamepad" },
          { "name": "left", "path": "<Gamepad>/leftStick/left", "groups": "Gamepad" },
          { "name": "right", "path": "<Gamepad>/leftStick/right", "groups": "Gamepad" } ] },
        { "action": "Navigate", "path": "<Gamepad>/dpad", "groups": "Gamepad" },
        { "action": "Navigate", "composite": "2DVector", "name": "Joystick", "parts": [
          { "name": "up", "path": "<Joystick>/stick/up", "groups": "Joystick" },
          { "name": "down", "path": "<Joystick>/stick/down", "groups": "Joystick" },
          { "name": "left", "path": "<Joystick>/stick/left", "groups": "Joystick" },
          { "name": "right", "path": "<Joystick>/stick/right", "groups": "Joystick" } ] },
        { "action": "Navigate", "composite": "2DVector", "name": "Keyboard", "parts": [
          { "name": "up", "path": "<Keyboard>/w", "groups": "Keyboard&Mouse" },
          { "name": "up", "path": "<Keyboard>/upArrow", "groups": "Keyboard&Mouse" },
          { "name": "down", "path": "<Keyboard>/s", "groups": "Keyboard&Mouse" },
          { "name": "down", "path": "<Keyboard>/downArrow", "groups": "Keyboard&Mouse" },
          { "name": "left", "path": "<Keyboard>/a", "groups": "Keyboard&Mouse" },
          { "name": "left", "path": "<Keyboard>/leftArrow", "groups": "Keyboard&Mouse" },
          { "name": "right", "path": "<Keyboard>/d", "groups": "Keyboard&Mouse" },
          { "name": "right", "path": "<Keyboard>/rightArrow", "groups": "Keyboard&Mouse" } ] },
        { "action": "Submit", "path": "*/{Submit}", "groups": "Keyboard&Mouse;Gamepad;Touch;Joystick;XR" },
        { "action": "Cancel", "path": "*/{Cancel}", "groups": "Keyboard&Mouse;Gamepad;Touch;Joystick;XR" },
        { "action": "Point", "path": "<Mouse>/position", "groups": "Keyboard&Mouse" },
        { "action": "Point", "path": "<Pen>/position", "groups": "Keyboard&Mouse" },
        { "action": "Point", "path": "<Touchscreen>/touch*/position", "groups": "Touch" },
        { "action": "Click", "path": "<Mouse>/leftButton", "groups": "Keyboard&Mouse" },
        { "action": "Click", "path": "<Pen>/tip", "groups": "Keyboard&Mouse" },
        { "action": "Click", "path": "<Touchscreen>/touch*/press", "groups": "Touch" },
        { "action": "Click", "path": "<XRController>/trigger", "groups": "XR" },
        { "action": "ScrollWheel", "path": "<Mouse>/scroll", "groups": "Keyboard&Mouse" },
        { "action": "MiddleClick", "path": "<Mouse>/middleButton", "groups": "Keyboard&Mouse" },
        { "action": "RightClick", "path": "<Mouse>/rightButton", "groups": "Keyboard&Mouse" },
        { "action": "TrackedDevicePosition", "path": "<XRController>/devicePosition", "groups": "XR" },
        { "action": "TrackedDeviceOrientation", "path": "<XRController>/deviceRotation", "groups": "XR" }
      ]
    }
  ]
}
""";
}
