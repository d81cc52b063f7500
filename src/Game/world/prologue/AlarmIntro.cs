using Engine.Core;

namespace Vantor;

/// <summary>The area by the alarm clock in the alarm morning; walking into it does nothing.</summary>
public class AlarmIntro : Component
{
}
