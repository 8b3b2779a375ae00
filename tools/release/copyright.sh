#!/usr/bin/env bash
# Prints the package's copyright file (Debian's machine-readable format): who holds what is in the
# package and under which licence. The licence texts are the ones shipped beside the assets, so that the
# two never differ.
# usage: tools/release/copyright.sh > copyright
set -euo pipefail
cd "$(dirname "$0")/../.."
assets=src/Choovo/assets

# A licence text as the format wants it: every line indented, empty lines as " .".
text() { sed 's/[[:space:]]*$//; s/^/ /; s/^ $/ ./' "$1"; }

cat <<'HEAD'
Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
Upstream-Name: Choovo
Upstream-Contact: Choovo Developers <dev@choovo.invalid>
Comment: The paths below are those the package installs.

Files: *
Copyright: 2026-2027 Choovo Developers
License: proprietary
 No licence has been granted for the program's own code (usr/lib/choovo/Choovo.dll,
 Engine.dll, Engine.Raylib.dll and the compiled image Choovo.r2r.dll, which also
 holds the parts of the .NET runtime named below): all rights are reserved by
 the Choovo Developers. The package may be installed and used; ask the
 developers before redistributing it.

Files: usr/lib/choovo/assets/pictures/*
 usr/lib/choovo/assets/pages/*
 usr/share/icons/hicolor/*
Copyright: Microsoft Corporation
License: Expat
 The pictures, the colouring pages and the icon are icons of Fluent Emoji
 Flat by Microsoft (the colouring pages drawn as outlines of them), taken
 from the npm package @iconify-json/fluent-emoji-flat.
 .
HEAD
text "$assets/pictures/LICENSE.txt"
cat <<'FONT'

Files: usr/lib/choovo/assets/fonts/*
Copyright: 2004-2022 SIL International
License: OFL-1.1
 The Andika typeface, copied unmodified from Debian's fonts-sil-andika.
 .
FONT
text "$assets/fonts/OFL.txt"
cat <<'REST'

Files: usr/lib/choovo/libraylib.so
 usr/lib/choovo/Raylib-cs.dll
Copyright: 2013-2024 Ramon Santamaria and the raylib contributors
 Raylib-cs contributors
License: Zlib
 raylib 5.5 and its C# bindings Raylib-cs. raylib includes GLFW (zlib
 licence), miniaudio and the stb libraries (public domain, or MIT-0 and MIT
 at the user's choice).
 .
 This software is provided 'as-is', without any express or implied
 warranty. In no event will the authors be held liable for any damages
 arising from the use of this software.
 .
 Permission is granted to anyone to use this software for any purpose,
 including commercial applications, and to alter it and redistribute it
 freely, subject to the following restrictions:
 .
 1. The origin of this software must not be misrepresented; you must not
    claim that you wrote the original software. If you use this software
    in a product, an acknowledgment in the product documentation would be
    appreciated but is not required.
 2. Altered source versions must be plainly marked as such, and must not be
    misrepresented as being the original software.
 3. This notice may not be removed or altered from any source distribution.

Files: usr/lib/choovo/StbImageSharp.dll
 usr/lib/choovo/StbImageWriteSharp.dll
Copyright: StbImageSharp and StbImageWriteSharp teams, after Sean Barrett's stb
License: Unlicense or Expat
 C# ports of stb_image and stb_image_write, which their authors dedicate to
 the public domain or offer under the MIT licence (Expat, below), at the
 user's choice.

Files: usr/lib/choovo/*.so
 usr/lib/choovo/System.*.dll
 usr/lib/choovo/Microsoft.*.dll
 usr/lib/choovo/netstandard.dll
 usr/lib/choovo/Choovo
Copyright: .NET Foundation and Contributors
License: Expat
 The .NET runtime, carried inside the program so that it needs no .NET
 installed. The runtime's notices for the code it includes from others are
 in /usr/share/doc/choovo/dotnet-third-party-notices.txt.

License: Expat
 Permission is hereby granted, free of charge, to any person obtaining a copy
 of this software and associated documentation files (the "Software"), to deal
 in the Software without restriction, including without limitation the rights
 to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
 copies of the Software, and to permit persons to whom the Software is
 furnished to do so, subject to the following conditions:
 .
 The above copyright notice and this permission notice shall be included in
 all copies or substantial portions of the Software.
 .
 THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
 IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
 FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
 AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
 LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
 OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN
 THE SOFTWARE.

License: Unlicense
 This is free and unencumbered software released into the public domain.
 .
 Anyone is free to copy, modify, publish, use, compile, sell, or distribute
 this software, either in source code form or as a compiled binary, for any
 purpose, commercial or non-commercial, and by any means.
 .
 In jurisdictions that recognize copyright laws, the author or authors of
 this software dedicate any and all copyright interest in the software to
 the public domain. We make this dedication for the benefit of the public at
 large and to the detriment of our heirs and successors. We intend this
 dedication to be an overt act of relinquishment in perpetuity of all present
 and future rights to this software under copyright law.
 .
 THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
 IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
 FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
 AUTHORS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN AN
 ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION
 WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE.
 .
 For more information, please refer to <http://unlicense.org/>
REST
