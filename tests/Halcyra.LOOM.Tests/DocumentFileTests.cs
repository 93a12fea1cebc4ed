/*
 * Checks that a story document keeps its authoring fields when parsed and saved, and that saving
 * is stable. The two saved forms are compared byte for byte with each other, not with the
 * handwritten JSON, whose spacing differs.
 */
using System.Text;
using Halcyra.Engine;
using Xunit;

namespace Halcyra.LOOM.Tests;

public class DocumentFileTests
{
    [Fact]
    public void SaveLoadSaveKeepsTheFileByteForByteWithAuthoringFields()
    {
        using var host = new HeadlessHost();
        var json = """
        {
          "StartChapter": "c1",
          "ChapterDisplayOrder": ["c1"],
          "VariableGroupOrder": [],
          "AppVersion": "3.1",
          "SelectedChapter": "c1",
          "NextLocalizationId": 7,
          "VariableDisplayOrder": ["v"],
          "m_Chapters": [ { "Id": "c1", "Info": { "Title": "One", "Description": "" }, "StartNode": "n1", "Transform": 4, "Comments": 2,
             "m_Nodes": [ { "Id": "n1", "Type": 0, "Title": "Start", "X": 12.5, "Y": -3, "Color": "#ff0000",
                            "Actions": [ { "Variable": "v", "NumberAction": 1, "NumberValue": 2, "Guid": "g-1" } ] } ],
             "m_Links": [] } ],
          "m_Variables": [ { "Id": "v", "Name": "Score", "Type": 1, "ExternalUsage": 3 } ],
          "m_VariableGroups": []
        }
        """;
        // The name only labels error messages; the text comes from the string above and no file is
        // read.
        var first = DocumentFile.Parse(json, "Story.json");
        Assert.True(first.Success, first.ErrorText);
        var saved = DocumentFile.ToUtf8(first.Document!);
        var text = Encoding.UTF8.GetString(saved);
        // The fields are looked for as exact text, including the space after the colon, so a
        // change in the writer's formatting fails here just as a lost field does.
        foreach (var kept in new[] { "\"AppVersion\": \"3.1\"", "\"NextLocalizationId\": 7", "\"Transform\": 4", "\"X\": 12.5", "\"Color\": \"#ff0000\"", "\"Guid\": \"g-1\"", "\"ExternalUsage\": 3" })
            Assert.Contains(kept, text);
        Assert.DoesNotContain("Invoked", text);
        var second = DocumentFile.Parse(saved, "Story.json");
        Assert.True(second.Success, second.ErrorText);
        Assert.Equal(saved, DocumentFile.ToUtf8(second.Document!));
    }
}
