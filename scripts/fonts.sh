#!/bin/sh
# Copies the Noto fonts the text layer uses from the installed Debian packages (fonts-noto-core,
# fonts-noto-cjk) into content/fonts/, with their licence texts. The font files are not committed.
set -eu
here=$(cd "$(dirname "$0")/.." && pwd)
dest="$here/content/fonts"
mkdir -p "$dest"

# Finds an installed file of a package by its base name (dpkg knows where the package put it).
find_font() {
    package=$1 name=$2
    path=$(dpkg -L "$package" 2>/dev/null | grep "/$name\$" | head -n 1 || true)
    if [ -z "$path" ] || [ ! -f "$path" ]; then
        echo "fonts.sh: $name not found; install the Debian package $package" >&2
        exit 1
    fi
    echo "$path"
}

for name in NotoSans-Regular.ttf NotoSans-Bold.ttf NotoSans-Italic.ttf NotoSans-BoldItalic.ttf \
            NotoSansArabic-Regular.ttf NotoSansArabic-Bold.ttf NotoSansHebrew-Regular.ttf NotoSansHebrew-Bold.ttf; do
    cp -f "$(find_font fonts-noto-core "$name")" "$dest/$name"
done
for name in NotoSansCJK-Regular.ttc NotoSansCJK-Bold.ttc; do
    cp -f "$(find_font fonts-noto-cjk "$name")" "$dest/$name"
done
cp -f /usr/share/doc/fonts-noto-core/copyright "$dest/LICENSE-fonts-noto-core.txt"
cp -f /usr/share/doc/fonts-noto-cjk/copyright "$dest/LICENSE-fonts-noto-cjk.txt"
echo "fonts.sh: fonts copied to content/fonts"
