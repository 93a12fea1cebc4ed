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

copied=0
# Copies only what differs, so a second run costs next to nothing.
put() {
    if ! cmp -s "$1" "$2"; then cp -f "$1" "$2"; copied=$((copied + 1)); fi
}

for name in NotoSans-Regular.ttf NotoSans-Bold.ttf NotoSans-Italic.ttf NotoSans-BoldItalic.ttf \
            NotoSansArabic-Regular.ttf NotoSansArabic-Bold.ttf NotoSansHebrew-Regular.ttf NotoSansHebrew-Bold.ttf; do
    put "$(find_font fonts-noto-core "$name")" "$dest/$name"
done
for name in NotoSansCJK-Regular.ttc NotoSansCJK-Bold.ttc; do
    put "$(find_font fonts-noto-cjk "$name")" "$dest/$name"
done
put /usr/share/doc/fonts-noto-core/copyright "$dest/LICENSE-fonts-noto-core.txt"
put /usr/share/doc/fonts-noto-cjk/copyright "$dest/LICENSE-fonts-noto-cjk.txt"
if [ "$copied" -gt 0 ]; then echo "fonts.sh: $copied font files copied to content/fonts"; else echo "fonts.sh: fonts present"; fi
