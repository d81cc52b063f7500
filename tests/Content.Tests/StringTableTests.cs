namespace Content.Tests;

/// <summary>The string tables of the three languages offer the same keys, so no label shows "NotFound" in one language only.</summary>
public class StringTableTests
{
    [Theory]
    [InlineData("UI")]
    [InlineData("Interactables")]
    [InlineData("Credits")]
    public void EveryLanguageHasTheSameKeys(string kind)
    {
        var english = ContentIndex.TableKeys("EN", kind);
        Assert.NotEmpty(english);
        foreach (var locale in ContentIndex.Locales)
        {
            var keys = ContentIndex.TableKeys(locale, kind);
            Assert.True(keys.SetEquals(english),
                $"{locale}_{kind} differs from EN_{kind}: missing {string.Join(", ", english.Except(keys))}; extra {string.Join(", ", keys.Except(english))}");
        }
    }
}
