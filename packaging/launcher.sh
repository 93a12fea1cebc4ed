#!/bin/sh
# Starts the game from wherever this folder is, for any user: the .NET runtime is inside (lib/), so no .NET needs to
# be installed and DOTNET_ROOT is not looked at; saves, the log and downloaded packs go to the user's XDG folders.
case $0 in
    */*) here=${0%/*} ;;
    *) here=. ;;
esac
HALCYRA_PROGRAM_NAME=halcyra
export HALCYRA_PROGRAM_NAME
exec "$here/lib/Halcyra.Desktop" "$@"
