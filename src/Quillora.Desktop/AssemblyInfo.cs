[assembly: System.Runtime.CompilerServices.InternalsVisibleTo("Quillora.Desktop.Tests")]
