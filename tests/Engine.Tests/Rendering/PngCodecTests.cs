using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests;

public class PngCodecTests
{
    // Written by an independent PNG writer: every row uses filter (row index % 5), so each file
    // runs all five filters (the *_paeth_ties files use Paeth alone, on predictor ties); odd widths
    // leave padding bits; tRNS keys sit beside near misses.
    // Columns: name, width, height, file as base64, expected RGBA as hex.
    public static TheoryData<string, int, int, string, string> HandMadeFiles => new()
    {
        { "grey1", 11, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAsAAAADAQAAAABthMjmAAAAEUlEQVR42mNYxMB4JIbJIwEAC1kCbjJERQsAAAAASUVORK5CYII=",
            "ffffffff000000ffffffffff000000ff000000ff000000ffffffffff000000ff000000ff000000ff000000ffffffffffffffffff000000ff000000ff000000ffffffffff000000ff000000ff000000ff000000ffffffffff000000ff000000ff000000ff000000ffffffffffffffffff000000ff000000ffffffffff000000ff000000ff" },
        { "grey2_trns", 5, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADAgAAAAA07YKFAAAAAnRSTlMAApidrBQAAAARSURBVHjaY0hgYMwLYqpuAAAH+QIfzTuPhgAAAABJRU5ErkJggg==",
            "555555ffaaaaaa00000000ff000000ff000000ff555555ffaaaaaa00ffffffffaaaaaa00ffffffffffffffffaaaaaa00aaaaaa00555555ff555555ff" },
        { "grey4", 3, 4,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAAEBAAAAACrtjfaAAAAFElEQVR42mMomsD46xnTjADmHjkAHjgEe8eLCFMAAAAASUVORK5CYII=",
            "777777ff222222ff999999ffffffffffaaaaaaffeeeeeeff999999ff222222ff333333ffddddddff555555ffaaaaaaff" },
        { "grey8_trns", 4, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAQAAAADCAAAAACRn/EaAAAAAnRSTlMATX7+8BUAAAAXSURBVHjaY/D9dV2EUb2Sj5XpumdpDQAnPwT63sCacwAAAABJRU5ErkJggg==",
            "4d4d4d00fafafaffd7d7d7ff141414ff272727ffa0a0a0ffaeaeaeffb3b3b3fffefefeffe9e9e9ff232323ff2f2f2fff" },
        { "grey16_trns", 3, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADEAAAAAAj0zYgAAAAAnRSTlMSNC/TSV4AAAAdSURBVHjaYxAyEfqv6M4oL1Bf4racqWiZOtPZegA6hAZfPcS+mwAAAABJRU5ErkJggg==",
            "12121200121212ff212121ff1f1f1fff9e9e9effe4e4e4ff919191ffc5c5c5ffb1b1b1ff" },
        { "rgb8_trns", 5, 5,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAFCAIAAAACDbGyAAAABnRSTlMACgAUAB7FNin/AAAAW0lEQVR42gFQAK//AAvstVY7/B5vk0J+y8j+KQFV5c05YQ8Ajts0opZo5AACIZI5aheqAi6TFEdWFsGcA42QyemhTV75frICgSL2yQRSaTQz/7oDEEye4qDxgnF52SOT+fmErAAAAABJRU5ErkJggg==",
            "0becb5ff563bfcff1e6f93ff427ecbffc8fe29ff55e5cdff8e46dcff8ed4b7ffc2764dff2a5a4dff767706fff85d86ff90024affd6bda3ff401be9ffc8cbccffc935f6ff0a141e00226ae1ff5338aeff1a3400ff4d33baff0d246affc04c81ffb1baf2ff" },
        { "rgb16_trns", 3, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADEAIAAACJ2v6rAAAABnRSTlMBAgMEBQZektEWAAAAQUlEQVR42mOwe2rN//PJu2lfv33fOX+19k/Pk4wmgetz2/vObgyZXlfBAAKMTDfbXxot52pZt2NPQMNW6XzexYcATlYbVjS0jq8AAAAASUVORK5CYII=",
            "3e3bf9ffeef5f7ff9f2b49ff34af87ff01030500010305ff0d982eff85bb55ffb672a8ff" },
        { "ga8", 4, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAQAAAADCAQAAAAe/WZNAAAAJElEQVR42mMoSq46W5L2ZxsjH1/j469FOo1MS9bMqt8g6NAAAKk9DCq7dNxYAAAAAElFTkSuQmCC",
            "727272637a7a7acd74747466fcfcfcb60e0e0e0e8f8f8ff184848463b0b0b0e4b2b2b2ba2929297034343474f0f0f064" },
        { "ga16", 3, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADEAQAAACssaF3AAAAMklEQVR42gEnANj/AKzraKP3HgD69X2wIQEraD1km4YpqS7S9VoCs8Nt22Z8ZJ75Y3Ibeb0S+a4XPjAAAAAASUVORK5CYII=",
            "acacac68f7f7f700f5f5f5b02b2b2b3dc6c6c666f4f4f45bdededeaa2c2c2ccaedededcd" },
        { "rgba8", 5, 5,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAFCAYAAACNbyblAAAAdElEQVR42gFpAJb/ACtRV0EOTe5K8rNPQwoHNEfeY2wOAYBslXsmGEHIeTEUlCOYHwobtUN3AsiGqKQAc2DaYKyjPvCaBT+FpBo1A8N7YHWh8OyFyyV5LO2kY8XpC572BNRVA8KIJ+pHCuOQseN7O7KI6GVYiTYuDKOMweIAAAAASUVORK5CYII=",
            "2b5157410e4dee4af2b34f430a073447de636c0e806c957ba684d6431fb5ead7424d09e15d024c5848f23d1fa6f7361d7f618d1532e70e20e2a6668de7f47e8467e546d53ec8e2a1257bdb256c9b3e4fbb498146ef7030cbf9537252dcceadd764b6a32f" },
        { "rgba16", 3, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADEAYAAAAGuGn8AAAAVklEQVR42gFLALT/ALteCfmtC+rW4YMJQsTIqbqXRSDqOcd1BQE1pSsKh/iLOd+fMeoDf7ccxO0odEVhCiQCyJh8aKbVA6gJMAHrT0zjvrF/hDZegDnuOUAisF6pBX4AAAAASUVORK5CYII=",
            "bb09adeae109c4a997203975352b878b145c8a42d884cf4cfda72d8e1d5dd92589082d85" },
        { "pal1_trns", 9, 2,
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAACAQMAAACwmGSQAAAABlBMVEUqcSKHPujGt01nAAAAAXRSTlMAQObYZgAAAA5JREFUeNpj4GVgPGMCAAIWAQ/IBwPlAAAAAElFTkSuQmCC",
            "2a7122002a7122002a7122002a712200873ee8ff873ee8ff2a712200873ee8ff2a712200873ee8ff873ee8ff2a7122002a712200873ee8ff873ee8ff2a7122002a7122002a712200" },
        { "pal2_trns_short", 5, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADAgMAAAAmWC1rAAAADFBMVEUqcSKHPugFrdWJQhYAWKWOAAAAAnRSTlMAgJsrThgAAAARSURBVHjaY4hhYMybxHTQAQAJJQJh/wJZtQAAAABJRU5ErkJggg==",
            "873ee880873ee880894216ff2a7122002a712200873ee88005add5ff894216ff05add5ff2a7122002a71220005add5ff894216ff894216ff873ee880" },
        { "pal4", 5, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAADBAMAAACpGNjLAAAAMFBMVEUqcSKHPugFrdWJQhZ6OFKGGVxnn5xplORbirEJgBIHCWHzfeQ23f3JnW51r2VHz7F+2KKzAAAAFElEQVR42mMIEGRgPLphNlP2+wMAFJ8Ej1RP2YwAAAAASUVORK5CYII=",
            "86195cff2a7122ff873ee8ff873ee8ff2a7122ff36ddfdff86195cff6994e4ff86195cff873ee8ff894216ff2a7122ff679f9cff7a3852ffc99d6eff" },
        { "pal8_trns", 4, 4,
            "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAMAAACeL25MAAAAPFBMVEUqcSKHPugFrdWJQhZ6OFKGGVxnn5xplORbirEJgBIHCWHzfeQ23f3JnW51r2VHz7EbQgckgtxTHCvDkHz1I+RlAAAAFHRSTlPf7innWXM1hXYTP6uGGojfh5dvK1CP2MIAAAAcSURBVHjaY2ATEBZg5GX7xM305z3LR2Zuzs88ACk/BUPHizphAAAAAElFTkSuQmCC",
            "679f9c351b420787c3907c2b1b420787c99d6e1ac3907c2b86195c731b4207870980121305add52909801213873ee8ee47cfb1df2482dc972a7122df36ddfd86" },
        { "rgba8_adam7", 9, 9,
            "iVBORw0KGgoAAAANSUhEUgAAAAkAAAAJCAYAAAGXljaGAAABYklEQVR42gFXAaj+AAdWhXgPFUYVAaZHsAdMtW3wAt93nWwD+5MH+ARPfqeySxo32v1VLbwAx6h6whANOTYBhDRUNOWSmd0C/P/1Q78aTisD0w/fMsWM6MbradDBhPgUVefT7XEE3yQKNqRWFH+vo8icUmP2a0PxN+cAZ1GnYvDxAw3IJ1dKUrBIDgGx8BhuT3d7rfv3apZ7oVeHAqGIj/JkXbowadk53pDNizkDysxqfx3YMZ+JzLCBYDJLzQQSY2fnWnyNMnl+15fvO3raACIXIbpmIcQ2fmloORERLJP0M0MyaJajrNiFCrODkBi8pPOTDwG2MM3Kdqg/9D3Deh3uJ/EQ6U87vA/V86+e+t4gU8tpAyLdrtYCzZ81srD/abfzpGICScO76zy7ntmJEUS05H0kj4dPSpoe57gXAwG8YbLkzUkhiFJyGO7oT93pOvNWVacT/TEuRrcrXCTJ7niY0bgZpVQ+COCZAAAAAElFTkSuQmCC",
            "075685786751a762c7a87ac2f0f1030ddf779d6cc827574a100d393652b0480e0f154615221721ba6621c4367e69683911112c93f43343326896a3acd8850ab3839018bca4f3930fd30fdf32b1f0186e2e9357df0067931b02b2fb30fb5efdb18551916d76ff543829fb35a7b630cdca2cd80cbe699b86db57c277eb4011b2a74fe6a556ede0837640abec7962889a4f4f7ea7b25278a7608434543464c44d4b9a98de8c6437368f69c6ed1106ccdf7197ed0b4883cf027cdcd775755c3fe8dda08532d67ccc5080d8f7e90ad15da705c7fa3613806f5266b233e968f308bdafd2e96b5ec83eb61c818cc3cc1f0626d6d7b48737729bcd70c8ec6c54422362f0734ab4d3ef9640f0b57588c081da5ff6018fb77d9aa4f5f8db2bb94e9bc51d2ba647b007056b2496803349775fe7b14e6ace552e9865fd6d28e03b3c87d67747f2fc1df7" },
        { "pal2_adam7", 5, 5,
            "iVBORw0KGgoAAAANSUhEUgAAAAUAAAAFAgMAAAGHBv7gAAAADFBMVEUqcSKHPugFrdWJQhYAWKWOAAAAIUlEQVR42mM4wHiAyYD5AMsBhj+MAUwBzBtY3KoYjjEAAFpaBxfffRKcAAAAAElFTkSuQmCC",
            "894216ff873ee8ff894216ff873ee8ff894216ff873ee8ff2a7122ff873ee8ff05add5ff894216ff894216ff05add5ff894216ff05add5ff894216ff894216ff2a7122ff873ee8ff05add5ff2a7122ff2a7122ff2a7122ff05add5ff2a7122ff894216ff" },
        { "rgb16_adam7", 3, 3,
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADEAIAAAH+3c49AAAAR0lEQVR42gE8AMP/APgnSfoRWgGtXTBdu3kClAuV9LXZixuwimg1A2091MhA+QSPjfrtauQArsDy9mvkkXze0a8U2EOAzhr+Xv4fSzbEy00AAAAASUVORK5CYII=",
            "f84911ff6dd440ffad30bbffaef26bff91deafffd8801aff9495b5fffcceaaff8bb068ff" },
        { "grey1_adam7", 10, 7,
            "iVBORw0KGgoAAAANSUhEUgAAAAoAAAAHAQAAAAFu0NFYAAAAJ0lEQVR42mNoYGxgUmBuYGlgaGBkYNJg5mE5weDAuOEC0/MDzN5XAWYzCD53LJ9RAAAAAElFTkSuQmCC",
            "ffffffff000000ffffffffff000000ffffffffffffffffff000000ff000000ff000000ffffffffffffffffff000000ffffffffffffffffff000000ff000000ff000000ff000000ffffffffff000000ffffffffff000000ff000000ff000000ff000000ffffffffff000000ff000000ff000000ff000000ffffffffff000000ff000000ffffffffff000000ffffffffffffffffffffffffff000000ffffffffff000000ffffffffff000000ffffffffff000000ffffffffff000000ff000000ffffffffffffffffffffffffff000000ff000000ffffffffff000000ffffffffffffffffff000000ff000000ffffffffff000000ff000000ff000000ffffffffff000000ff000000ff000000ff000000ff000000ff000000ff" },
        { "ga8_adam7_1x1", 1, 1,
            "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAHCGzyUAAAAC0lEQVR42mNw+ggAAXgBNF/pwgYAAAAASUVORK5CYII=",
            "424242f1" },
        { "rgb8_many_idat", 6, 4,
            "iVBORw0KGgoAAAANSUhEUgAAAAYAAAAECAIAAAAiZtkUAAAAEXRFWHRDb21tZW50AHNjYXR0ZXJlZH//PgIAAAAASURBVDWvBh4AAAAKSURBVHjaAUwAs/8ACY3A3v7LAAAACklEQVR85l8Zu0orlv/rs8fz0wAAAApJREFUghoQBR8HASjHn/8VAxIAAAAKSURBVHeNWn9Nw8JPmWrKnTebAAAACklEQVRLZAmaOwKdIOwLFeB/KwAAAApJREFUQZYBCUttroY0hdvNCRoAAAAKSURBVA1tovMDL41f6T9B4VoMAAAACklEQVQ//nwk+vLVnCyCfvk/QAAAAAdJREFUGS/dgegfs1GpstwAAAAASUVORK5CYII=",
            "098d7cffe65f19ffbb4a2bff96ffebff821a10ff051f07ff28c79fff9f54f9ff1ea1bcffe0f055ff4a3bb9ff53d5f4ffc5e78bffaa958fff1faa07ff4d9edbff7ec0c6ffc077e7ff9100a4ff8689d8ff501593ff484b8cffffb12bfff8c366ff" },
        { "grey8_paeth_ties", 16, 2,
            "iVBORw0KGgoAAAANSUhEUgAAABAAAAACCAAAAAB0hgMtAAAALUlEQVR42gEiAN3/BBQU7Owo7IzsqM1IYtQPvucE9gz2h8k4KKBmks/K7NRJQzUvEmHqv24jAAAAAElFTkSuQmCC",
            "141414ff282828ff141414ff000000ff282828ff141414ffa0a0a0ff8c8c8cff343434ff010101ff494949ffabababff7f7f7fff8e8e8eff4c4c4cff333333ff0a0a0aff343434ff1e1e1eff878787ff505050ff888888ffc8c8c8ff686868ff9a9a9aff2c2c2cff181818ff757575ff616161ff353535ff7e7e7effc1c1c1ff" },
        { "rgb8_paeth_ties", 16, 2,
            "iVBORw0KGgoAAAANSUhEUgAAABAAAAACCAIAAADej8umAAAAa0lEQVR42mMREdEQefPmjUYPmFjx5s3ZnhUeb84mrfC4cjaJ3+PKviT+51f2PeR/LrLv4ZvnIm9YvnFpdKrk5GrwpMj8fqPBJ/i7UIPvfJT5uwr3R57nuExfGP14ofnINPm2tItT4aZ3da8A9n0ybW9I4SYAAAAASUVORK5CYII=",
            "141428ff280014ff1428a0ff00148cff28a034ff148c01ffa03449ff8c01abff34497fff01ab8eff497f4cffab8e33ff7f4c14ff8e3328ff4c1414ff332800ff0a1e50ffb124bcff1e50c8ff646cc3ff50c89aff61c30bffc89a18ff22d199ff9a1861ffe3796bff18617effa349a7ff617e0aff3c996cff7e0a1eff6ca6eaff" },
    };

    // Written by libpng (im_*, through ImageMagick) and cairo (rsvg_*, the encoder behind the
    // game's pictures); expected pixels are ImageMagick's reading of the same files.
    public static TheoryData<string, int, int, string, string> EncoderFiles => new()
    {
        { "im_rgba8_adam7", 8, 8,
            "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAYAAAGzCI4dAAAAdUlEQVQY023LoQ3DMBRF0WPJICAgoCCgwLAwMPDP0e7QGTxDJypMpnKJVaVRwSFX70FTaUnVqiBob2S1ILYktDDpHlmFggWLVGiBbs9iwPTVw9xvZT2EG5Z7UrQi+2Mv8poFDBjPXozbYTDhcvTksp4GM64/Ph+HGGVdXrdEAAAAAElFTkSuQmCC",
            "000000ff200000ff400000ff600000ff800000ffa00000ffc0000000e00000c8002000ff202004ff402008ff60200cff802010ffa02014ffc02018c8e0201c00004000ff204008ff404010ff604018ff804020ffa04028ffc040305ae04038c8006000ff20600cff406018ff606024ff806030ffa0603cffc060485ae06054c8008000ff208010ff408020ff608030ff808040ffa08050ffc08060c8e080700000a000ff20a014ff40a028ff60a03cff80a050ffa0a064ffc0a078c8e0a08c0000c000ff20c018ff40c030ff60c048ff80c060ffa0c078ffc0c0905ae0c0a85a00e000ff20e01cff40e038ff60e054ff80e070ffa0e08cffc0e0a8c8e0e0c400" },
        { "im_rgb16", 8, 8,
            "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAIEAIAAAAb/fWfAAAAPklEQVQY02NkYGBgYGBQUCCWZIExGBhYWIghMTRwcOAncWjg4cFF4tUgIIBJEqFBRASZJFqDhASEJFGDjAwAGxoH/slccTQAAAAASUVORK5CYII=",
            "000000ff200000ff400000ff600000ff800000ffa00000ffc00000ffe00000ff002000ff202004ff402008ff60200cff802010ffa02014ffc02018ffe0201cff004000ff204008ff404010ff604018ff804020ffa04028ffc04030ffe04038ff006000ff20600cff406018ff606024ff806030ffa0603cffc06048ffe06054ff008000ff208010ff408020ff608030ff808040ffa08050ffc08060ffe08070ff00a000ff20a014ff40a028ff60a03cff80a050ffa0a064ffc0a078ffe0a08cff00c000ff20c018ff40c030ff60c048ff80c060ffa0c078ffc0c090ffe0c0a8ff00e000ff20e01cff40e038ff60e054ff80e070ffa0e08cffc0e0a8ffe0e0c4ff" },
        { "im_pal8", 8, 8,
            "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAMAAADz0U65AAAAMFBMVEUQEAFQEAWQEAnQEA0QUAVQUBmQUC3QUEEQkAlQkC2QkFHKim0Q0A1Q0EGKym3Kyp9jThZhAAAANUlEQVQI103GyQ0AIAgEwEXAA0X671aNiXFeA4AoJWacEO+IqOZcypeqzax3jOp+M9xnRLwsLMoB5+o1KYIAAAAASUVORK5CYII=",
            "101001ff101001ff501005ff501005ff901009ff901009ffd0100dffd0100dff101001ff101001ff501005ff501005ff501005ffd0100dffd0100dffd0100dff105005ff105005ff505019ff505019ff90502dff90502dffd05041ffd05041ff105005ff105005ff505019ff505019ff90502dff90502dffd05041ffd05041ff105005ff109009ff505019ff50902dff909051ff909051ffca8a6dffca8a6dff10d00dff109009ff50d041ff50d041ff909051ff909051ffca8a6dffca8a6dff10d00dff10d00dff50d041ff50d041ff8aca6dffcaca9fffcaca9fffcaca9fff10d00dff10d00dff50d041ff50d041ff8aca6dffcaca9fffcaca9fffcaca9fff" },
        { "im_grey8", 8, 8,
            "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAAAAADhZOFXAAAAMUlEQVQI1yXBwQ2AMAADMSpFvcsCZP9NeWCf5wJczosAZIJIJipm/jKt2sxa26y2rR9TTwJx905P2QAAAABJRU5ErkJggg==",
            "000000ff060606ff0d0d0dff141414ff1b1b1bff222222ff282828ff2f2f2fff161616ff1d1d1dff252525ff2c2c2cff333333ff3a3a3aff414141ff484848ff2d2d2dff353535ff3c3c3cff434343ff4b4b4bff525252ff5a5a5aff616161ff444444ff4c4c4cff535353ff5b5b5bff636363ff6b6b6bff727272ff7a7a7aff5b5b5bff636363ff6b6b6bff737373ff7b7b7bff838383ff8b8b8bff939393ff727272ff7a7a7aff828282ff8b8b8bff939393ff9b9b9bffa3a3a3ffacacacff898989ff919191ff9a9a9affa2a2a2ffabababffb3b3b3ffbcbcbcffc5c5c5ffa0a0a0ffa9a9a9ffb1b1b1ffbababaffc3c3c3ffccccccffd5d5d5ffddddddff" },
        { "rsvg_rgba8", 8, 8,
            "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAYAAADED76LAAAABmJLR0QA/wD/AP+gvaeTAAAA2ElEQVQYlVWPMUoDURRFz3t/CiWaLECZYHDsxkIXIAOmdAWClfZmAZFgFqC9duIGbJ3CLECLlFGRCXEBowQE89+3mCTgaS/ce64wJ057Lec4BDBzj8Ww+wEgADv73dPI2XWWjMVCYPDWDLOZ64xeLm8kTnuttdXf4d3xQ22j8Q3ApKxzcn80nf6spKoq7SwpZBECbDa+yJKxqPq2ioQQqqV/mBFAgnpP/vQah0lZX4af5TqD9xgzzSvJvYuzKPJXB9uFAJWk1/PRc/922d3c7W+p2vym5oubfw/+UP22HFidAAAAAElFTkSuQmCC",
            "00000000000000001e2d802221308066213080661f2e832100000000000000000000000026337d642a367bf46b5b5df5695a5cf52a367bf426327e65000000001e2d80222a367bf4cd912dffe8a020ffe8a020ffcc912eff2a367bf41f2e8321202f81676b5b5cf5e8a020ffe8a020ffe8a020ffe8a020ff6b5b5df521308066213080666a5b5df5e8a020ffe8a020ffe8a020ffe8a020ff69595df4213081651e2d80222a367bf4cc912effe8a020ffe8a020ffcd912dff2a367bf41f2e83210000000026327e652a367bf4695a5cf5695a5cf52a367bf426337d640000000000000000000000001f2e832121308165213081651f2e83210000000000000000" },
    };

    [Theory]
    [MemberData(nameof(HandMadeFiles))]
    [MemberData(nameof(EncoderFiles))]
    public void Decodes_files_to_the_expected_pixels(string name, int width, int height, string base64, string expectedHex)
    {
        var png = Convert.FromBase64String(base64);

        var rgba = PngCodec.DecodeRgba(png, out int w, out int h);

        Assert.Equal((width, height), (w, h));
        Assert.Equal(expectedHex, Convert.ToHexStringLower(rgba));
        Assert.True(PngCodec.TryReadSize(png.AsSpan(0, 24), out w, out h), name);
        Assert.Equal((width, height), (w, h));
    }

    public static TheoryData<int, int, CompressionLevel> RoundTripSizes => new()
    {
        { 1, 1, CompressionLevel.Optimal },
        { 37, 23, CompressionLevel.Optimal },
        { 37, 23, CompressionLevel.Fastest },
        { 300, 2, CompressionLevel.Fastest },
    };

    [Theory]
    [MemberData(nameof(RoundTripSizes))]
    public void Encoded_pictures_decode_to_the_same_pixels(int width, int height, CompressionLevel level)
    {
        var rgba = MixedPicture(width, height, seed: width * 31 + height);

        var png = PngCodec.EncodeRgba(rgba, width, height, level);

        Assert.Equal(rgba, PngCodec.DecodeRgba(png, out int w, out int h));
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Encoded_file_is_well_formed_rgba8_with_filters_chosen_per_row()
    {
        var png = PngCodec.EncodeRgba(MixedPicture(64, 48, seed: 5), 64, 48);

        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        foreach (var c in chunks) Assert.True(c.CrcOk, $"{c.Type} CRC");
        Assert.Equal(Hex(64, 48, 8, 6, 0, 0, 0), Convert.ToHexString(chunks[0].Data));

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        Assert.Equal(48 * (1 + 64 * 4), raw.Length);
        var filters = Enumerable.Range(0, 48).Select(y => raw.GetBuffer()[y * (1 + 64 * 4)]).ToHashSet();
        Assert.All(filters, f => Assert.InRange(f, 0, 4));
        // Noise, gradients and flat bands favour different filters; one filter for all means no choice.
        Assert.True(filters.Count > 1, $"filters used: {string.Join(",", filters)}");
    }

    [Fact]
    public void Encoding_rejects_sizes_that_do_not_match_the_pixels()
    {
        Assert.Throws<ArgumentException>(() => PngCodec.EncodeRgba(new byte[15], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngCodec.EncodeRgba(new byte[0], 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => PngCodec.EncodeRgba(new byte[4], 1, -1));
    }

    public static TheoryData<string> TruncationVictims => new() { "rgba8_adam7", "rgb8_many_idat", "pal2_trns_short", "im_rgba8_adam7" };

    [Theory]
    [MemberData(nameof(TruncationVictims))]
    public void Every_cut_short_copy_of_a_file_is_refused(string name)
    {
        var png = Fixture(name);
        for (int n = 0; n < png.Length; n++)
        {
            var cut = png[..n];
            var e = Record.Exception(() => PngCodec.DecodeRgba(cut, out _, out _));
            Assert.True(e is InvalidDataException, $"cut at {n} of {png.Length}: {e?.GetType().Name ?? "no exception"}");
            Assert.False(PngCodec.TryDecodeRgba(cut, out var rgba, out int w, out int h));
            Assert.Null(rgba);
            Assert.Equal((0, 0), (w, h));
        }
    }

    // A valid 2x2 RGBA8 image: filter byte, then two pixels, per row.
    static readonly byte[] TwoByTwo = [0, 1, 2, 3, 255, 4, 5, 6, 255, 0, 7, 8, 9, 255, 10, 11, 12, 255];

    public static TheoryData<string, byte[], string> DamagedFiles
    {
        get
        {
            var good = Build(Ihdr(2, 2, 8, 6), ("IDAT", Zlib(TwoByTwo)));
            var badIhdrCrc = (byte[])good.Clone();
            badIhdrCrc[29] ^= 1;
            var zlib = Zlib(TwoByTwo);
            var badAdler = (byte[])zlib.Clone();
            badAdler[^1] ^= 0x55;
            var badFilter = (byte[])TwoByTwo.Clone();
            badFilter[9] = 5;
            return new()
            {
                { "empty", [], "signature" },
                { "other format", Encoding.ASCII.GetBytes("GIF89a\x02\0\x02\0garbage garbage garbage"), "signature" },
                { "signature then noise", [.. good.AsSpan(0, 8), .. Enumerable.Range(0, 40).Select(i => (byte)(i * 97))], "chunk" },
                { "IHDR CRC", badIhdrCrc, "CRC" },
                { "first chunk not IHDR", Build(null, ("IDAT", zlib), ("IHDR", Ihdr(2, 2, 8, 6))), "IHDR" },
                { "zero width", Build(Ihdr(0, 2, 8, 6), ("IDAT", zlib)), "size" },
                { "absurd size", Build(Ihdr(65536, 65536, 8, 6), ("IDAT", zlib)), "Mpx" },
                { "unknown colour type", Build(Ihdr(2, 2, 8, 5), ("IDAT", zlib)), "colour type" },
                { "RGB at 4 bits", Build(Ihdr(2, 2, 4, 2), ("IDAT", zlib)), "bit depth" },
                { "palette at 16 bits", Build(Ihdr(2, 2, 16, 3), ("PLTE", new byte[3]), ("IDAT", zlib)), "bit depth" },
                { "interlace method 2", Build(Ihdr(2, 2, 8, 6, interlace: 2), ("IDAT", zlib)), "interlace" },
                { "unknown critical chunk", Build(Ihdr(2, 2, 8, 6), ("QUUX", new byte[4]), ("IDAT", zlib)), "QUUX" },
                { "no image data", Build(Ihdr(2, 2, 8, 6)), "IDAT" },
                { "palette image without PLTE", Build(Ihdr(2, 1, 8, 3), ("IDAT", Zlib([0, 0, 0]))), "PLTE" },
                { "palette index past PLTE", Build(Ihdr(2, 1, 8, 3), ("PLTE", new byte[6]), ("IDAT", Zlib([0, 1, 2]))), "palette index 2" },
                { "tRNS longer than PLTE", Build(Ihdr(1, 1, 8, 3), ("PLTE", new byte[3]), ("tRNS", new byte[2]), ("IDAT", Zlib([0, 0]))), "tRNS" },
                { "unknown row filter", Build(Ihdr(2, 2, 8, 6), ("IDAT", Zlib(badFilter))), "filter type 5" },
                { "image data not zlib", Build(Ihdr(2, 2, 8, 6), ("IDAT", Enumerable.Range(0, 30).Select(i => (byte)(i * 53 + 7)).ToArray())), "damaged" },
                { "zlib checksum wrong", Build(Ihdr(2, 2, 8, 6), ("IDAT", badAdler)), "damaged" },
                { "too few rows", Build(Ihdr(2, 3, 8, 6), ("IDAT", zlib)), "truncated" },
                { "too few interlaced rows", Build(Ihdr(2, 2, 8, 6, interlace: 1), ("IDAT", Zlib([0, 1, 2, 3, 4]))), "truncated" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_or_unsupported_files_are_refused_with_a_telling_message(string name, byte[] png, string messagePart)
    {
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.DecodeRgba(png, out _, out _));
        Assert.Contains(messagePart, e.Message, StringComparison.OrdinalIgnoreCase);
        Assert.False(PngCodec.TryDecodeRgba(png, out var rgba, out _, out _), name);
        Assert.Null(rgba);
    }

    [Fact]
    public void The_base_of_the_damaged_files_is_itself_readable()
    {
        var rgba = PngCodec.DecodeRgba(Build(Ihdr(2, 2, 8, 6), ("IDAT", Zlib(TwoByTwo))), out int w, out int h);
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(TwoByTwo.Where((_, i) => i % 9 != 0), rgba);
    }

    public static TheoryData<string, byte[], bool, int, int> Headers
    {
        get
        {
            var file = Fixture("rgb8_trns");
            return new()
            {
                { "first 24 bytes", file[..24], true, 5, 5 },
                { "first 33 bytes, as Texture2D reads", file[..33], true, 5, 5 },
                { "whole file", file, true, 5, 5 },
                { "23 bytes", file[..23], false, 0, 0 },
                { "not a PNG", Encoding.ASCII.GetBytes("this is plainly not a picture file"), false, 0, 0 },
                { "first chunk not IHDR", Build(null, ("IDAT", new byte[13])), false, 0, 0 },
                { "zero height", Build(Ihdr(3, 0, 8, 6)), false, 0, 0 },
                { "over the pixel limit", Build(Ihdr(65536, 65536, 8, 6)), false, 0, 0 },
                { "width past int", Build(Ihdr(unchecked((int)0x80000000u), 1, 8, 6)), false, 0, 0 },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Headers))]
    public void Size_comes_from_the_header_alone(string name, byte[] head, bool ok, int width, int height)
    {
        Assert.True(PngCodec.TryReadSize(head, out int w, out int h) == ok, name);
        Assert.Equal((width, height), (w, h));
    }

    // ------------------------------------------------------------ helpers

    static byte[] Fixture(string name)
    {
        foreach (var set in new[] { HandMadeFiles, EncoderFiles })
            foreach (var row in set)
                if ((string)row[0] == name) return Convert.FromBase64String((string)row[3]);
        throw new ArgumentException(name);
    }

    /// <summary>Noise, horizontal and vertical gradients and flat bands with varied alpha, so that
    /// each row filter wins somewhere.</summary>
    static byte[] MixedPicture(int width, int height, int seed)
    {
        var rnd = new System.Random(seed);
        var p = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                switch ((y / 4) % 4)
                {
                    case 0: rnd.NextBytes(p.AsSpan(i, 4)); break;
                    case 1: p[i] = (byte)(x * 7); p[i + 1] = (byte)(x * 3); p[i + 2] = 40; p[i + 3] = 255; break;
                    case 2: p[i] = (byte)(y * 9); p[i + 1] = 200; p[i + 2] = (byte)(y * 5 + x); p[i + 3] = (byte)(x * 11); break;
                    default: p[i] = 10; p[i + 1] = 20; p[i + 2] = 30; p[i + 3] = 128; break;
                }
            }
        return p;
    }

    static string Hex(int w, int h, params byte[] rest)
    {
        var b = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(b, w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), h);
        return Convert.ToHexString([.. b, .. rest]);
    }

    static byte[] Ihdr(int w, int h, byte depth, byte colourType, byte interlace = 0) =>
        Convert.FromHexString(Hex(w, h, depth, colourType, 0, 0, interlace));

    static byte[] Zlib(byte[] raw)
    {
        var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>A PNG of an IHDR (when given), the chunks, and IEND, all with correct CRCs.</summary>
    static byte[] Build(byte[] ihdr, params (string Type, byte[] Data)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        if (ihdr != null) WriteChunk(ms, "IHDR", ihdr);
        foreach (var (type, data) in chunks) WriteChunk(ms, type, data);
        WriteChunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b);
        byte[] body = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(b, Crc(body));
        s.Write(b);
    }

    record Chunk(string Type, byte[] Data, bool CrcOk);

    static List<Chunk> Chunks(byte[] png)
    {
        var list = new List<Chunk>();
        for (int pos = 8; pos < png.Length;)
        {
            int n = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var body = png.AsSpan(pos + 4, n + 4).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + n));
            list.Add(new Chunk(Encoding.ASCII.GetString(body, 0, 4), body[4..], Crc(body) == crc));
            pos += n + 12;
        }
        return list;
    }

    /// <summary>Bit-at-a-time CRC-32, slow but too plain to share a mistake with a table-driven one.</summary>
    static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (uint)-(int)(c & 1));
        }
        return ~c;
    }
}
