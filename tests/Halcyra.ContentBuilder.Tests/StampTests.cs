/*
 * Checks that a stamp taken from a tool's arguments does not depend on where the checkout lies. A
 * stamp is saved for a film in one folder and asked for in a second one, with the same stamps
 * folder behind both. Stamp.Folder and Stamp.Root are static, so the test puts their values back
 * at the end.
 */
using Halcyra.ContentBuilder.Build;
using Xunit;

namespace Halcyra.ContentBuilder.Tests;

// Stamp's folder and root are the build's, so these run with the other tests that build in this process.
[Collection(ProcessWide.NAME)]
public class StampTests
{
    [Fact]
    public void A_film_made_in_one_checkout_is_current_in_a_copy_of_it_elsewhere_and_not_after_its_inputs_change()
    {
        var dir = Directory.CreateTempSubdirectory();
        var (folder, root) = (Stamp.Folder, Stamp.Root);
        try
        {
            // Also points Stamp at the new tree, so it has to run before Stamp.Of gets that
            // checkout's arguments.
            string Checkout(string name, string work)
            {
                var path = Path.Combine(dir.FullName, name);
                Directory.CreateDirectory(Path.Combine(path, "content", "build"));
                File.WriteAllText(Path.Combine(path, "content", "build", "film.mp4"), "film");
                Stamp.Folder = work;
                Stamp.Root = path;
                return path;
            }
            string[] Args(string checkout) => ["-i", Path.Combine(checkout, "work", "layer.png"), "-crf", "23", Path.Combine(checkout, "work", "film.mp4")];

            var first = Checkout("first", Path.Combine(dir.FullName, "stamps"));
            var made = Stamp.Of(Args(first), []);
            Stamp.Save(Path.Combine(first, "content", "build", "film.mp4"), made);

            var second = Checkout("second", Path.Combine(dir.FullName, "stamps"));
            var output = Path.Combine(second, "content", "build", "film.mp4");
            Assert.Equal(made, Stamp.Of(Args(second), []));
            Assert.True(Stamp.IsCurrent(output, Stamp.Of(Args(second), [])));
            // The range drops the output path and a second -crf of 30 follows, so the arguments no
            // longer match the saved stamp.
            Assert.False(Stamp.IsCurrent(output, Stamp.Of([.. Args(second)[..^1], "-crf", "30"], [])));
        }
        finally
        {
            (Stamp.Folder, Stamp.Root) = (folder, root);
            dir.Delete(true);
        }
    }
}
